using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>What <see cref="ShellScreens.BuildMessageBox"/> made for the message box: the plain panel, the
/// two-button panel and its red form, and the ban notice with its user id line.</summary>
public sealed record MessageBoxParts(MessagePanelParts Plain, MessagePanelParts Question, MessagePanelParts RedQuestion, SceneObject Ban,
    Text BanUid)
{
    /// <summary>The three message panels, plain first.</summary>
    public MessagePanelParts[] Panels => [Plain, Question, RedQuestion];
}
