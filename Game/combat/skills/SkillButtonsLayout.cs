using System.Numerics;
using Game.combat.battle;
using Game.combat.units;
using Game.player;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.combat.skills;

/// <summary>
/// Builds a battle's skill buttons on its HUD canvas, at the paths the skill HUDs look up: four round buttons
/// "btn skill_1" to "btn skill_4" in the lower right, each with its icon under "Image/mask icon/icon skill" and
/// its cooldown fill and seconds under "Image/cooldown"; and the auto-skill button beside them (its first
/// child's first child is the "on" mark) with the notice shown when the auto skill needs a VIP level. The
/// panel holds the <see cref="Parts"/> for the skill HUDs that draw on it; the auto-skill button holds its mark
/// as <see cref="SwitchParts"/>.
/// </summary>
public static class SkillButtonsLayout
{
    public const string PanelName = "Skill Panel";
    public const string AutoSkillName = "btn auto skill";
    public const string AutoSkillAlertName = "Auto Skill Alert";
    public const string AutoSkillAlertKey = "Auto skill opens at VIP 1";

    const float ButtonSize = 96;
    const float Gap = 14;

    /// <summary>How high the buttons' lower edge sits by default: over two rows of the battle's own buttons.</summary>
    public const float Bottom = UiTheme.SafeMargin + 176;

    /// <summary>What a battle scene binds: the panel of the four buttons, the auto-skill button and its notice;
    /// and what the skill HUDs draw, the buttons' icons and cooldowns (slot i's at i).</summary>
    public sealed record Parts(SceneObject Panel, Button[] Buttons, Button AutoSkill, SceneObject AutoSkillOn, SceneObject AutoSkillAlert,
        IReadOnlyList<SkillButtonParts> Slots);

    /// <summary>The buttons with their lower edge <paramref name="bottom"/> above the canvas's lower edge.</summary>
    public static Parts Build(SceneObject canvas, float bottom = Bottom)
    {
        var panel = UiFactory.Element(PanelName, canvas);
        var width = 4 * ButtonSize + 3 * Gap;
        // Placed by their lower right corner, above the row of the battle's own buttons.
        panel.Place(new Vector2(1, 0), new Vector2(-UiTheme.SafeMargin, bottom), new Vector2(width, ButtonSize));
        var buttons = new Button[SkillClass.SlotCount];
        var slots = new List<SkillButtonParts>();
        var places = UiBox.Whole.Columns(Gap, 1, 1, 1, 1);
        for (var i = 0; i < buttons.Length; i++)
        {
            var slot = SkillButton(panel.Owner, i);
            slots.Add(slot);
            buttons[i] = slot.Button.GetBehaviour<Button>()!;
            places[i].Apply(buttons[i].RectTransform);
        }

        var auto = L.Translated(UiFactory.Button(canvas, AutoSkillName, L.T("Auto Skill"), ButtonStyle.Gold), "Auto Skill");
        auto.RectTransform.Place(new Vector2(1, 0), new Vector2(-UiTheme.SafeMargin - width - 2 * Gap, bottom + (ButtonSize - 64) / 2), new Vector2(170, 64));
        // The mark is the button's first child's first child.
        var markHolder = UiFactory.Element("Mark", auto.Owner);
        markHolder.Owner.SetAsFirstSibling();
        UiBox.Whole.Columns(0, 1, 4)[0].Inset(10).Apply(markHolder);
        var mark = UiFactory.Image(markHolder.Owner, "On", UiTheme.CheckSprite);
        mark.RectTransform.Stretch();
        mark.RaycastTarget = false;
        mark.Owner.SetActive(false);
        auto.Owner.HoldParts(new SwitchParts(mark.Owner));
        auto.Label!.RectTransform.Stretch(new UiPadding(40, 10, 4, 8));

        var alert = UiFactory.Panel(canvas, AutoSkillAlertName, PanelStyle.Dark);
        alert.RectTransform.Place(new Vector2(1, 0), new Vector2(-UiTheme.SafeMargin, bottom + ButtonSize + Gap), new Vector2(width, 56));
        alert.RaycastTarget = false;
        L.Translated(UiFactory.Label(alert.Owner, "Text", L.T(AutoSkillAlertKey), UiTheme.SmallSize, UiTheme.Gold), AutoSkillAlertKey);
        alert.Owner.AddBehaviour<Game.shell.behaviours.HideObjectOnTime>(h => h.timeout = 2.5f);
        alert.Owner.SetActive(false);
        auto.Owner.SetActive(false);
        return panel.Owner.HoldParts(new Parts(panel.Owner, buttons, auto, mark.Owner, alert.Owner, slots));
    }

    static SkillButtonParts SkillButton(SceneObject panel, int slot)
    {
        var button = UiFactory.IconButton(panel, CoolDownSkill.ButtonPath(slot), null, ButtonStyle.Gold, ButtonSize);
        // The icon button's own picture is not used: the skill's sits in its mask.
        SceneObject.DestroyNow(button.Icon!.Owner);
        button.Icon = null;
        var frame = UiFactory.Image(button.Owner, "Image", UiTheme.RoundButtonSprite(ButtonStyle.Grey), UiTheme.Background);
        frame.RectTransform.Stretch(UiPadding.All(9));
        frame.RaycastTarget = false;
        var mask = UiFactory.Element("mask icon", frame.Owner);
        mask.Stretch(UiPadding.All(6));
        mask.Owner.AddBehaviour<RectMask>();
        var icon = UiFactory.Image(mask.Owner, "icon skill");
        icon.RectTransform.Stretch();
        icon.RaycastTarget = false;
        var fill = UiFactory.Image(frame.Owner, "cooldown", UiTheme.RoundButtonSprite(ButtonStyle.Grey), new Platform.Rendering.Color(0, 0, 0, 0.6f));
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillClockwise = false;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var seconds = UiFactory.Label(fill.Owner, "Text (TMP) cooldown", " ", UiTheme.TitleSize, UiTheme.TextLight);
        seconds.RectTransform.Stretch();
        seconds.Bold = true;
        return new SkillButtonParts(button.Owner, icon, fill, seconds);
    }

    /// <summary>The buttons of a battle with adventure slots: the four cast through the hero's <c>OnSkill</c>,
    /// drawn by a <see cref="CoolDownSkill"/>.</summary>
    public static CoolDownSkill ForBattle(Parts parts, Func<CharacterCombat?> hero)
    {
        for (var i = 0; i < parts.Buttons.Length; i++)
        {
            var slot = i;
            parts.Buttons[i].OnClick.AddListener(() => hero()?.OnSkill(slot));
        }
        return parts.Panel.AddBehaviour<CoolDownSkill>(c => c.skillPanel = parts.Panel);
    }

    /// <summary>The buttons of an arena battle, which has no adventure slots: the four cast through a
    /// <see cref="CoolDownSkill_BossDungion"/> of their own, whose copies and cooldowns are apart from any
    /// automatic caster's.</summary>
    public static CoolDownSkill_BossDungion ForArena(Parts parts, CharacterCombat hero)
    {
        var hud = parts.Panel.AddBehaviour<CoolDownSkill_BossDungion>(c => (c.skillPanel, c.characterCombat) = (parts.Panel, hero));
        for (var i = 0; i < parts.Buttons.Length; i++)
        {
            var slot = i;
            parts.Buttons[i].OnClick.AddListener(() => hud.OnSkill(slot));
        }
        return hud;
    }

    /// <summary>The auto-skill button of a battle without the adventure controller: shown while a slot is
    /// equipped, it switches the hero's own casting (from VIP 1; below, the notice shows) and marks the state.</summary>
    public static void BindAutoSkill(Parts parts, Func<CharacterCombat?> hero)
    {
        parts.AutoSkill.OnClick.AddListener(() =>
        {
            if (!BattleSkills.TryToggleAutoSkill(hero())) parts.AutoSkillAlert.SetActive(true);
        });
        parts.Panel.AddBehaviour<AutoSkillMark>(m => (m.button, m.mark) = (parts.AutoSkill.Owner, parts.AutoSkillOn));
    }
}
