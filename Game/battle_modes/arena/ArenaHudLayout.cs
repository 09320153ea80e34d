using System.Globalization;
using System.Numerics;
using Game.combat.skills;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.battle_modes.arena;

/// <summary>
/// The fight's screen: the player's HP bar and number (upper left), the opponent's name in a duel, the floor
/// in the tower, the boss's name, bar and HP in the daily boss fight (upper middle), the player's skill buttons
/// (lower right), and the result overlay over everything: the result panel with its title, the reward panel with five reward slots and the gold and
/// diamond lines, and the button back to the lobby. Laid out by shares of the 1280×720 reference.
/// </summary>
public sealed class ArenaHudLayout
{
    public const string HudCanvas = "Arena HUD";
    public const string ResultCanvas = "Arena Result";
    public const string OverlayName = "End PvP";
    public const string LobbyScene = "4_Lobby";

    const float Gap = 12;

    public Text? bossName;

    /// <summary>The player's four skill buttons (none without a fighter).</summary>
    public CoolDownSkill_BossDungion? skills;
    Text? opponentName;
    Text? floorText;

    /// <summary>Builds the screen and hands the manager its bars and its overlay.</summary>
    public static ArenaHudLayout Build(PVPManager manager, bool boss)
    {
        var layout = new ArenaHudLayout();
        var (canvas, left, middle, right) = Band();
        (manager.Slider_Hp, manager.Text_Hp) = PlayerBar(canvas, left);
        if (boss) (layout.bossName, manager.boss_HP_Bar, manager.boss_Hp_Text) = BossBar(canvas, middle);
        else layout.floorText = Caption(canvas, "Floor", middle);
        layout.opponentName = Caption(canvas, "Opponent", right);
        // The player's own skill buttons, beside the fighter's automatic caster.
        if (manager.team1_alife.Count > 0) layout.skills = SkillButtonsLayout.ForArena(SkillButtonsLayout.Build(canvas), manager.team1_alife[0]);
        manager.endPvPObject = Overlay();
        return layout;
    }

    public void ShowOpponent(string name)
    {
        if (opponentName == null) return;
        opponentName.Content = name;
        opponentName.Owner.Parent?.SetActive(name.Length > 0);
    }

    public void ShowFloor(int floor)
    {
        if (floorText == null) return;
        floorText.Content = L.T("Floor ") + floor.ToString(CultureInfo.InvariantCulture);
        floorText.Owner.Parent?.SetActive(true);
    }

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);

    /// <summary>The upper band of an arena fight's screen, cut in its three places (left, middle, right) on a new canvas.</summary>
    public static (SceneObject Canvas, UiBox Left, UiBox Middle, UiBox Right) Band()
    {
        var canvas = UiFactory.Canvas(HudCanvas, 10);
        canvas.ShowWholeReference = true;
        var band = UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 5)[0];
        var (left, middle, right) = Three(band.Columns(Gap, 3, 4, 3));
        return (canvas.Owner, left, middle, right);
    }

    /// <summary>The player's plate: the name and the HP bar with its number.</summary>
    public static (Slider Bar, Text Number) PlayerBar(SceneObject canvas, UiBox place)
    {
        var panel = UiFactory.Panel(canvas, "Player", PanelStyle.Dark);
        place.Apply(panel.RectTransform);
        var (namePlace, barPlace) = Two(UiBox.Whole.Inset(new UiPadding(16, 16, 8, 10)).Rows(4, 1, 1));
        var name = UiFactory.Label(panel.Owner, "Name", Game.player.PlayerStatus.instance?.GetCharacterName() ?? "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        name.RichText = false;
        name.Bold = true;
        namePlace.Apply(name.RectTransform);
        var slider = UiFactory.Slider(panel.Owner, "HP", 0, 1, 1);
        barPlace.Apply((RectTransform)slider.Transform);
        slider.Interactable = false;
        slider.HandleRect?.Owner.SetActive(false);
        if (slider.FillRect?.Owner.GetBehaviour<Image>() is { } fill) fill.Color = UiTheme.Green;
        var hp = UiFactory.Label(slider.Owner, "Text", "", UiTheme.SmallSize, UiTheme.TextLight);
        hp.Bold = true;
        return (slider, hp);
    }

    /// <summary>The boss's plate: its name, its bar and the HP text on the bar.</summary>
    public static (Text Name, Image Fill, Text Number) BossBar(SceneObject canvas, UiBox place)
    {
        var panel = UiFactory.Panel(canvas, "Boss", PanelStyle.Dark);
        place.Apply(panel.RectTransform);
        var (namePlace, barPlace) = Two(UiBox.Whole.Inset(new UiPadding(16, 16, 8, 10)).Rows(4, 1, 1));
        var bossName = UiFactory.Label(panel.Owner, "Name", "", UiTheme.BodySize, UiTheme.Gold);
        bossName.Bold = true;
        namePlace.Apply(bossName.RectTransform);
        var (track, fill) = UiFactory.FilledBar(panel.Owner, "Bar", UiTheme.Red);
        barPlace.Apply(track.RectTransform);
        fill.FillAmount = 1;
        var text = UiFactory.Label(track.Owner, "Text", "", UiTheme.SmallSize, UiTheme.TextLight);
        text.Bold = true;
        return (bossName, fill, text);
    }

    /// <summary>A small dark plate with one line, hidden until the mode fills it.</summary>
    public static Text Caption(SceneObject canvas, string name, UiBox place)
    {
        var panel = UiFactory.Panel(canvas, name, PanelStyle.Dark);
        place.Rows(0, 1, 1)[0].Apply(panel.RectTransform);
        var text = UiFactory.Label(panel.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextLight);
        text.RichText = false;
        text.Bold = true;
        panel.Owner.SetActive(false);
        return text;
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    // ---- the result overlay ----

    static SceneObject Overlay()
    {
        var canvas = UiFactory.Canvas(ResultCanvas, ShellScreens.WindowOrder);
        canvas.ShowWholeReference = true;
        var dim = UiFactory.Image(canvas.Owner, OverlayName, null, ShellScreens.Dim);
        dim.RectTransform.Stretch();
        var root = dim.Owner;
        var result = root.AddBehaviour<ArenaResult>();
        var (panels, footer) = Two(UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 5, 1));

        var resultPanel = UiFactory.Panel(root, "Result Panel");
        panels.Centered(0.4f, 0.45f).Apply(resultPanel.RectTransform);
        var title = Ribbon(resultPanel.Owner, ArenaResult.LoseText);
        (result.resultPanel, result.titleElement, result.title) = (resultPanel.Owner, title.Owner.Parent, title);
        var line = L.Translated(UiFactory.Label(resultPanel.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextDark), ArenaResult.LoseLine);
        UiBox.Whole.Inset(new UiPadding(24, 24, 70, 24)).Apply(line.RectTransform);
        result.line = line.Owner.GetBehaviour<L_Text>();

        var rewardPanel = UiFactory.Panel(root, "Reward Panel");
        panels.Centered(0.62f, 0.8f).Apply(rewardPanel.RectTransform);
        result.rewardPanel = rewardPanel.Owner;
        L.Translated(Ribbon(rewardPanel.Owner, ArenaResult.WinText), ArenaResult.WinText);
        var (slotsPlace, currencyPlace) = Two(UiBox.Whole.Inset(new UiPadding(28, 28, 76, 24)).Rows(Gap, 3, 1));
        var slots = UiFactory.Element("Slots", rewardPanel.Owner);
        slotsPlace.Apply(slots);
        var places = UiBox.Whole.Columns(Gap, 1, 1, 1, 1, 1);
        for (var i = 0; i < ArenaResult.RewardSlots; i++) result.slots[i] = Slot(slots.Owner, i, places[i]);
        var (goldPlace, diamondPlace) = Two(currencyPlace.Columns(Gap, 1, 1));
        result.goldText = Currency(rewardPanel.Owner, "Gold", ShellArt.Coin, goldPlace);
        result.diamondText = Currency(rewardPanel.Owner, "Diamond", ShellArt.Diamond, diamondPlace);

        var back = L.Translated(UiFactory.Button(root, "Back", L.T("Back to Lobby"), ButtonStyle.Gold), "Back to Lobby");
        footer.Centered(0.25f, 0.7f).Apply(back.RectTransform);
        back.OnClick.AddListener(() => AdventureTransition.LoadScene(LobbyScene, BiomeType.Adventure));
        result.backButton = back;

        resultPanel.Owner.SetActive(false);
        rewardPanel.Owner.SetActive(false);
        root.SetActive(false);
        return root;
    }

    /// <summary>A title ribbon across a panel's top edge; its text is the returned label.</summary>
    static Text Ribbon(SceneObject panel, string text)
    {
        var ribbon = UiFactory.Element("Title", panel);
        ribbon.Place(new Vector2(0.5f, 1), new Vector2(0, 18), new Vector2(380, 60));
        var face = ribbon.Owner.AddBehaviour<Image>(i => (i.Sprite, i.Type) = (UiTheme.Ribbon, Platform.UI.Widgets.ImageType.Sliced));
        face.RaycastTarget = false;
        var label = UiFactory.Label(ribbon.Owner, "Text", text, UiTheme.TitleSize, UiTheme.TextDark);
        label.RectTransform.Stretch(new UiPadding(24, 24, 4, 10));
        label.Bold = true;
        return label;
    }

    /// <summary>A reward slot: child 0 the picture, child 1 the count.</summary>
    public static ArenaResult.RewardSlot Slot(SceneObject row, int i, UiBox place)
    {
        var cell = UiFactory.Panel(row, "Slot " + i.ToString(CultureInfo.InvariantCulture), PanelStyle.Dark);
        place.Apply(cell.RectTransform);
        var icon = UiFactory.Image(cell.Owner, "Icon");
        icon.RectTransform.Stretch(new UiPadding(14, 14, 10, 34));
        icon.RaycastTarget = false;
        var count = UiFactory.Label(cell.Owner, "Count", "", UiTheme.BodySize, UiTheme.Gold);
        UiBox.Whole.Rows(0, 3, 1)[1].Apply(count.RectTransform);
        count.Bold = true;
        return new ArenaResult.RewardSlot(cell.Owner, icon, count);
    }

    static Text Currency(SceneObject panel, string name, Platform.Rendering.Sprite icon, UiBox place)
    {
        var line = UiFactory.Element(name, panel);
        place.Apply(line);
        var (iconPlace, textPlace) = Two(UiBox.Whole.Columns(Gap, 1, 3));
        var text = UiFactory.Label(line.Owner, "Text", "0", UiTheme.TitleSize, UiTheme.TextDark, Alignment.Left);
        text.Bold = true;
        textPlace.Apply(text.RectTransform);
        var picture = UiFactory.Image(line.Owner, "Icon", icon);
        iconPlace.Apply(picture.RectTransform);
        return text;
    }
}
