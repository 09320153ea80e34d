/*
 * Creates the profile window's objects from top to bottom and gives the texts that change to a
 * GuildProfileView through GuildProfileParts. Build splits the body into rows, fills them, adds
 * the view to the outer holder, and only then wires the close button and hides the window. The
 * caller gets the view of a closed window and fills or opens it from there.
 */
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.profile;

/// <summary>
/// Builds the guild profile on a window canvas: under "Window/Content/Right/MyGuild" the id, the loading
/// sign, the name, level and master, the five status values ("Guild Status", each value its item's first
/// child) and the notice ("GuildInfo/Show Text (Legacy)"); the close button in the frame. It is built after
/// the windows it opens over, so that it draws above them.
/// </summary>
public static class GuildProfileLayout
{
    public const string ObjectName = "Guild Profile";

    const float Gap = 10;

    public static GuildProfileView Build(SceneObject canvas)
    {
        var holder = UiFactory.Element(ObjectName, canvas);
        holder.Stretch();
        var frame = UiFactory.Window(holder.Owner, "Window", L.T("Guild Profile"), UiBox.Whole.Centered(0.6f, 0.8f));
        L.Translated(frame.Title, "Guild Profile");
        var right = UiFactory.Element("Right", frame.Content.Owner);
        right.Stretch();
        var body = UiFactory.Element("MyGuild", right.Owner);
        body.Stretch();
        // Six weights for six rows, used by index: name, id, level, master, status, notice. They
        // add up to 7.6, so the notice's 2.4 takes about a third of the height left after the
        // gaps.
        var rows = UiBox.Whole.Rows(Gap, 1.1f, 0.7f, 0.8f, 0.8f, 1.8f, 2.4f);
        var name = Plain(body.Owner, "G_Name", UiTheme.TitleSize, UiTheme.TextDark, rows[0]);
        name.Bold = true;
        var id = Plain(body.Owner, "GuildID", UiTheme.SmallSize, UiTheme.Grey, rows[1]);
        var level = Plain(body.Owner, "G_Level", UiTheme.BodySize, UiTheme.TextDark, rows[2]);
        var master = UiFactory.Label(body.Owner, "G_Master", "", UiTheme.BodySize, UiTheme.TextDark);
        rows[3].Apply(master.RectTransform);

        var status = UiFactory.Panel(body.Owner, "Guild Status", PanelStyle.Dark);
        rows[4].Apply(status.RectTransform);
        // One equal column per entry in labels; a sixth label without a sixth weight would make
        // cells[i] throw.
        var cells = UiBox.Whole.Inset(8).Columns(Gap, 1, 1, 1, 1, 1);
        string[] labels = ["Members", "Reputation", "Guild Coin", "Boss Raids", "Joining"];
        // Filled in the order of labels, and the view receives it as a plain list, so index 0 is
        // the members and 4 the joining. Reordering the labels moves the values' indexes too.
        var values = new List<Text>();
        for (var i = 0; i < labels.Length; i++)
        {
            var item = UiFactory.Element("Item " + i, status.Owner);
            cells[i].Apply(item);
            var split = UiBox.Whole.Rows(2, 1.2f, 1);
            var value = Plain(item.Owner, "Value", UiTheme.BodySize, UiTheme.Gold, split[0]);
            value.Bold = true;
            values.Add(value);
            split[1].Apply(L.Translated(UiFactory.Label(item.Owner, "Label", L.T(labels[i]), UiTheme.SmallSize, UiTheme.TextLight), labels[i]).RectTransform);
        }
        var info = UiFactory.Panel(body.Owner, "GuildInfo", PanelStyle.Parchment);
        rows[5].Apply(info.RectTransform);
        var notice = UiFactory.Label(info.Owner, "Show Text (Legacy)", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.TopLeft);
        // The notice is text a guild master writes, so markup in it is shown as typed.
        notice.RichText = false;
        notice.Wrap = true;
        notice.RectTransform.Stretch(new UiPadding(12, 12, 10, 10));
        var loading = L.Translated(UiFactory.Label(body.Owner, "Loading", L.T("Loading..."), UiTheme.BodySize, UiTheme.TextDark), "Loading...");
        loading.Owner.SetActive(false);

        // The view sits on the holder, not on the window it controls, so hiding the window leaves
        // the view's own object active.
        var view = holder.Owner.AddBehaviour<GuildProfileView>(v =>
        {
            v.window = frame.Root;
            v.parts = new GuildProfileParts(id, loading.Owner, name, level, master, values, notice);
        });
        frame.Close.OnClick.AddListener(view.CloseWindow);
        frame.Root.SetActive(false);
        return view;
    }

    /// <summary>
    /// Makes an empty label in its place with rich text off, so that tags inside a guild's name,
    /// for example, appear as ordinary characters and cannot restyle the line.
    /// </summary>
    static Text Plain(SceneObject parent, string objectName, float size, Color color, UiBox place)
    {
        var text = UiFactory.Label(parent, objectName, "", size, color);
        text.RichText = false;
        place.Apply(text.RectTransform);
        return text;
    }
}
