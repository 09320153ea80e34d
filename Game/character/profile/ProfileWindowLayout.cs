using System.Numerics;
using Game.lobby;
using Game.player;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.character.profile;

/// <summary>Builds another player's profile window (<see cref="ProfileWindow"/>) and hands it the texts, the
/// duel button and the figure it fills.</summary>
public static class ProfileWindowLayout
{
    /// <summary>
    /// Builds the window on a window canvas: the figure on the left, name, level and class on the right, the
    /// duel button under them; the figure itself stands far below the village, where no camera looks.
    /// </summary>
    public static ProfileWindow Build(SceneObject canvas)
    {
        var parts = UiFactory.Window(canvas, "Profile Window", L.T("Profile"), UiBox.Whole.Centered(0.56f, 0.7f));
        L.Translated(parts.Title, "Profile");
        var content = parts.Content.Owner;
        var (left, right) = Two(UiBox.Whole.Columns(Gap, 1, 1));

        var stage = UiFactory.Image(content, "Character View", UiTheme.PanelSprite(PanelStyle.Dark));
        stage.Type = Platform.UI.Widgets.ImageType.Sliced;
        left.Apply(stage.RectTransform);

        var figureRoot = new SceneObject("Profile Figure");
        figureRoot.Transform.Position = new Vector3(0, -500, 0);
        var status = figureRoot.AddBehaviour<PlayerStatus>(p => p.isPlayer = false);
        var dresser = CharacterLooks.BuildFigure(figureRoot, isPlayerCostume: false);
        figureRoot.SetActive(false);
        UiFactory.FigureView(stage.Owner, () => dresser.Owner, 110f, new UiPadding(10, 10, 30, 40), 40, 180, mirror: true);

        var rows = right.Rows(Gap, 1.2f, 1, 1, 1, 1.3f);
        var name = UiFactory.Label(content, "Name", "", UiTheme.TitleSize, UiTheme.TextDark, Alignment.Left);
        name.Bold = true;
        name.RichText = false;
        rows[0].Apply(name.RectTransform);
        var level = UiFactory.Label(content, "Level", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        rows[1].Apply(level.RectTransform);
        var cls = UiFactory.Label(content, "Class", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        rows[2].Apply(cls.RectTransform);
        var statusLine = UiFactory.Label(content, "Status", "", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left);
        rows[3].Apply(statusLine.RectTransform);
        var duel = L.Translated(UiFactory.Button(content, "Button Duel", L.T("Duel"), ButtonStyle.Red), "Duel");
        rows[4].Columns(Gap, 2, 1)[0].Apply(duel.RectTransform);

        var profile = parts.Root.AddBehaviour<ProfileWindow>(w =>
        {
            w.window = parts.Root;
            w.nameText = name;
            w.levelText = level;
            w.classText = cls;
            w.statusText = statusLine;
            w.duelButton = duel;
            w.preview = dresser;
            w.targetStatus = status;
        });
        parts.Close.OnClick.AddListener(profile.CloseWindow);
        duel.OnClick.AddListener(profile.GotoPvP);
        return profile;
    }

    const float Gap = 12;

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);
}
