using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>The busy overlay's three lines (see <see cref="ShellScreens.BuildLoadingOverlay"/>): the detail, the
/// second line and the top-up countdown.</summary>
public sealed record LoadingOverlayParts(Text Details, Text Details2, Text Details3)
{
    public IEnumerable<Text> Lines => [Details, Details2, Details3];
}
