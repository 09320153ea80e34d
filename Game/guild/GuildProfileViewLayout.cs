/*
 * Builds the window once, hidden and with empty labels, and attaches the view to the window's own
 * root; the view then fills the labels each time OpenWindow loads a guild.
 */
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild;

/// <summary>Builds the guild profile (<see cref="GuildProfileView"/>) on a window canvas: a small window with the
/// guild's name, level and members, and a line for the loading and a failed read.</summary>
public static class GuildProfileViewLayout
{
    public const string ObjectName = "Guild Profile";

    const float Gap = 12;

    public static GuildProfileView Build(SceneObject canvas)
    {
        var frame = UiFactory.Window(canvas, ObjectName, L.T("Guild"), UiBox.Whole.Centered(0.42f, 0.5f));
        L.Translated(frame.Title, "Guild");
        var content = frame.Content.Owner;
        // Four rows share the height left by the gaps as 1.4 : 1 : 1 : 1, so the name gets 1.4 /
        // 4.4, about 32%.
        var rows = UiBox.Whole.Inset(Gap).Rows(Gap, 1.4f, 1, 1, 1);
        var name = Line(content, "Name", UiTheme.TitleSize, rows[0]);
        name.Bold = true;
        var level = Line(content, "Level", UiTheme.BodySize, rows[1]);
        var members = Line(content, "Members", UiTheme.BodySize, rows[2]);
        var status = Line(content, "Status", UiTheme.SmallSize, rows[3]);
        var view = frame.Root.AddBehaviour<GuildProfileView>(v =>
        {
            v.window = frame.Root;
            v.parts = new GuildProfileViewParts(name, level, members, status);
        });
        frame.Close.OnClick.AddListener(view.CloseWindow);
        // OpenWindow notes whether a window beneath is open only while this one is inactive, so it
        // has to start hidden.
        frame.Root.SetActive(false);
        return view;
    }

    static Text Line(SceneObject parent, string name, float size, UiBox place)
    {
        var line = UiFactory.Label(parent, name, "", size, UiTheme.TextDark);
        // Guild names come from players, so markup in one shows as plain characters.
        line.RichText = false;
        place.Apply(line.RectTransform);
        return line;
    }
}
