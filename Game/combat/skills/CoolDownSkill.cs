using System.Collections;
using Game.player;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.combat.skills;

/// <summary>
/// The four skill buttons of a battle that hosts the hero's slots (<see cref="BattleSkills"/>): each shows the
/// equipped ability's icon, a radial fill of the cooldown left and the seconds left, and is hidden for an
/// empty slot. It counts the slots' cooldowns down at the end of every frame; its buttons cast through the
/// hero's <c>OnSkill</c>.
/// </summary>
public class CoolDownSkill : Behaviour
{
    public SceneObject? skillPanel;
    public static CoolDownSkill? instance;
    public Image?[] cooldown = new Image?[SkillClass.SlotCount];
    public Text?[] textCoolDown = new Text?[SkillClass.SlotCount];

    /// <summary>The abilities already counted down this frame: one slotted twice runs down once.</summary>
    public List<string> saveSkinnNameToCheck = [];

    /// <summary>The name of a skill button in its panel.</summary>
    public static string ButtonPath(int slot) => "btn skill_" + (slot + 1);

    protected override void OnStart()
    {
        instance = this;
        TakeParts(skillPanel, cooldown, textCoolDown);
        InitSetup();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The four buttons' parts, as the panel's layout made them (none on a panel it did not make).</summary>
    static IReadOnlyList<SkillButtonParts> Buttons(SceneObject? panel) => panel.GetParts<SkillButtonsLayout.Parts>()?.Slots ?? [];

    /// <summary>Takes the fills and labels of the four buttons and blanks the labels.</summary>
    internal static void TakeParts(SceneObject? panel, Image?[] fills, Text?[] labels)
    {
        var buttons = Buttons(panel);
        for (var i = 0; i < SkillClass.SlotCount; i++)
        {
            fills[i] = i < buttons.Count ? buttons[i].Cooldown : null;
            labels[i] = i < buttons.Count ? buttons[i].Seconds : null;
            if (labels[i] != null) labels[i]!.Content = " ";
        }
    }

    /// <summary>Shows the buttons of the player's equipped skills with their icons; waits in 0.1 s steps
    /// while the battle has no skill slots yet.</summary>
    public void InitSetup()
    {
        if (BattleSkills.instance is not { IsAlive: true })
        {
            StartRoutine(Init());
            return;
        }
        ShowButtons(skillPanel, cooldown, BattleSkills.Slots);
    }

    public IEnumerator Init()
    {
        yield return Wait.Seconds(0.1f);
        InitSetup();
    }

    /// <summary>Each button shows exactly when its slot of the player's class is equipped (and, with the
    /// battle's <paramref name="filled"/> slots, holds a castable ability), with that ability's icon.</summary>
    internal static void ShowButtons(SceneObject? panel, Image?[] fills, AbilityActionData?[]? filled)
    {
        var player = PlayerStatus.instance;
        var k = player != null ? SkillClass.Of(player.classPlayer) : -1;
        int[] slots = player != null && k >= 0 ? SkillClass.Slots(player, k) : [-1, -1, -1, -1];
        var list = SkillStoreManager.instance?.ClassList(k) ?? [];
        var buttons = Buttons(panel);
        for (var i = 0; i < SkillClass.SlotCount; i++)
        {
            var entry = SkillClass.At(slots, i, -1);
            if (filled != null && (i >= filled.Length || filled[i] == null)) entry = -1;
            if (i < buttons.Count)
            {
                buttons[i].Button.SetActive(entry != -1);
                if (entry != -1) buttons[i].Icon.Sprite = entry >= 0 && entry < list.Count ? list[entry]?.skillIcon : null;
            }
            if (fills[i] != null) fills[i]!.FillAmount = 0;
        }
    }

    protected override void OnLateUpdate()
    {
        saveSkinnNameToCheck.Clear();
        if (BattleSkills.Slots is not { } slots) return;
        for (var i = 0; i < slots.Length && i < SkillClass.SlotCount; i++)
        {
            if (slots[i] is not { } slot || saveSkinnNameToCheck.Contains(slot.name)) continue;
            CountDown(slot, cooldown[i], textCoolDown[i]);
            saveSkinnNameToCheck.Add(slot.name);
        }
    }

    /// <summary>One frame of a slot's cooldown and its button: the fill is the share of the level's cooldown
    /// left and the label the whole seconds left (halves to the even number); a ready slot has no label.</summary>
    internal static void CountDown(AbilityActionData slot, Image? fill, Text? label)
    {
        if (slot.coolDownTimer <= 0)
        {
            if (label != null) label.Content = "";
            return;
        }
        slot.coolDownTimer -= Clock.DeltaTime;
        if (slot.Level(slot.skillLevel) is not { } level)
        {
            Log.Warning(Game.combat.units.CharacterCombat.MissingSkillLevel);
            return;
        }
        if (fill != null) fill.FillAmount = level.coolDown > 0 ? slot.coolDownTimer / level.coolDown : 0;
        if (label != null) label.Content = SecondsLeft(slot.coolDownTimer);
    }

    /// <summary>The seconds-left label of a timer: 2.5 reads "2", 3.5 "4", 0.4 "0".</summary>
    public static string SecondsLeft(float seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", Math.Round(seconds, MidpointRounding.ToEven));
}
