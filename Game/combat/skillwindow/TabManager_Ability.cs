using System.Globalization;
using System.Numerics;
using Game.combat.skills;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.combat.skillwindow;

/// <summary>
/// The active page of the skill window: the abilities of the four skill classes as cards, the detail of the
/// selected one with its level pips and the button that buys its next level with coins, and the four active
/// slots of the class, filled by dragging a learnt card onto them (and emptied or swapped by dragging a slot).
/// A purchase writes the coins and the level array as one change; a slot change writes the slot array.
/// </summary>
public class TabManager_Ability : WindowsBase
{
    public const string NotEnoughCoins = "Not enough coins";

    public SkillPanelManager? skillPanelManager;
    public string[] className = ["Warrior", "Mage", "Archer", "Knigth"];
    public int selectedClass;
    public int selectedSkill;

    /// <summary>The player level that opens each active slot.</summary>
    public int[] levelUnlock = new int[SkillClass.SlotCount];

    public bool isDrag;
    public SceneObject? dragObject;
    public int dragingIndex = -1;

    /// <summary>The paths of a card and a slot under the window's panel (see <see cref="SkillPanelManager.FindObject"/>).</summary>
    public static string CardPath(int skill) => "Panel Ability/skill pool/skill_" + (skill + 1);
    public static string SlotName(int slot) => "active skill slot " + slot;
    public static string SlotPath(int slot) => "Panel Ability/Skill Slots Text/selected ability/" + SlotName(slot);

    static PlayerStatus? Player => PlayerStatus.instance;
    static int PlayerLevel => Player?.GetLevel() ?? 1;
    static IReadOnlyList<SkillData?> List(int k) => SkillStoreManager.instance?.ClassList(k) ?? [];

    public override void Init() { }

    public void ClassSelected(int index)
    {
        selectedSkill = 0;
        selectedClass = index;
        UpdateWindow();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    public void SkillSelected(int index)
    {
        selectedSkill = index;
        UpdateWindow();
    }

    /// <summary>How many abilities of class k the player can buy the next level of now.</summary>
    public int CheckHaveUpgrade(int k)
    {
        if (Player is not { } player) return 0;
        var levels = SkillClass.Levels(player, k);
        var list = List(k);
        var n = 0;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } skill && CanBuyNow(skill, SkillClass.At(levels, i), player)) n++;
        return n;
    }

    /// <summary>The next level has a requirement the player meets and a price the player's coins cover.</summary>
    static bool CanBuyNow(SkillData skill, int lv, PlayerStatus player) =>
        lv >= 0 && lv <= skill.requiredLevel.Length - 1 && player.GetLevel() >= skill.requiredLevel[lv]
        && lv < skill.paymentSkill.Count && player.COIN >= skill.paymentSkill[lv];

    // ---- the page ----

    public override void UpdateWindow()
    {
        if (skillPanelManager is not { parts: { } parts } shell || Player is not { } player) return;
        var k = selectedClass;
        var list = List(k);
        var levels = SkillClass.Levels(player, k);
        parts.Detail.ActiveTexts.SetActive(true);
        parts.Detail.PassiveTexts.SetActive(false);
        var upgrade = parts.UpgradeAbility;
        upgrade.Interactable = false;

        for (var i = 0; i < parts.Cards.Count; i++)
        {
            var card = parts.Cards[i];
            var skill = i < list.Count ? list[i] : null;
            card.Card.SetActive(skill != null);
            if (skill != null) DrawCard(shell, card, skill, SkillClass.At(levels, i), i == selectedSkill, k, player);
        }

        if (selectedSkill >= 0 && selectedSkill < list.Count && list[selectedSkill] is { } s) DrawDetail(shell, parts.Detail, s, SkillClass.At(levels, selectedSkill), upgrade);

        var slots = SkillClass.Slots(player, k);
        for (var t = 0; t < SkillClass.SlotCount && t < parts.Slots.Count; t++)
        {
            var slot = parts.Slots[t];
            slot.Lock.SetActive(false);
            if (PlayerLevel < SkillClass.At(levelUnlock, t))
            {
                slot.Lock.SetActive(true);
                slot.Icon.Owner.SetActive(false);
                continue;
            }
            var entry = SkillClass.At(slots, t, -1);
            slot.Icon.Owner.SetActive(entry != -1);
            if (entry >= 0 && entry < list.Count) slot.Icon.Sprite = list[entry]?.skillIcon;
        }
        for (var l = 0; l < parts.ClassMarks.Count; l++) parts.ClassMarks[l].SetActive(l == k);
    }

    void DrawCard(SkillPanelManager shell, SkillCardParts card, SkillData skill, int lv, bool selected, int k, PlayerStatus player)
    {
        var icon = card.Icon;
        (icon.Sprite, icon.Color) = (skill.skillIcon, shell.grayMaterial);
        card.Name.Content = Game.shell.language.L.T(skill.skillName);
        card.LevelBadge.SetActive(lv >= 1);
        if (lv >= 1) card.Level.Content = lv.ToString(CultureInfo.InvariantCulture);
        card.Alert.SetActive(player.classPlayer != Game.items.WeaponClass.None && k == SkillPanelManager.PlayerClass && CanBuyNow(skill, lv, player));
        var locked = skill.requiredLevel.Length > 0 && player.GetLevel() < skill.requiredLevel[0];
        card.Lock.SetActive(locked);
        if (locked) card.Unlock.Content = "Unlock lv." + skill.requiredLevel[Math.Clamp(lv, 0, skill.requiredLevel.Length - 1)];
        else if (lv >= 1) icon.Color = Color.White;
        card.Frame.SetActive(selected);
    }

    void DrawDetail(SkillPanelManager shell, SkillDetailParts detail, SkillData skill, int lv, Button upgrade)
    {
        detail.Description.Content = Game.shell.language.L.T(skill.description);
        detail.Name.Content = Game.shell.language.L.T(skill.skillName);
        (detail.Icon.Sprite, detail.Icon.Color) = (skill.skillIcon, Color.White);
        detail.Lock.SetActive(false);
        var template = Game.shell.language.L.T(skill.description_1);
        string text;
        if (lv <= 0) text = (skill.maxLevel == 0 ? "<b>Max Level</b>\n" : "") + Fill(skill, template, 0, 1);
        else if (lv >= skill.maxLevel) text = "<b>Max Level</b>\n" + Fill(skill, template, lv - 1, lv);
        else text = "<b>Current Level</b>\n" + Fill(skill, template, lv - 1, lv + 1) + "\n\n" + "<b>Next Level</b>\n" + Fill(skill, template, lv, lv + 1);
        detail.Stats.Content = text;
        RefreshLayout(detail.StatsContent);

        var req = RequiredAt(skill, lv);
        var label = upgrade.Label;
        if (PlayerLevel < req)
        {
            upgrade.Interactable = false;
            label?.Content = string.Format(CultureInfo.InvariantCulture, "Reqyest Level {0}", req);
        }
        else if (lv < skill.maxLevel && lv < skill.paymentSkill.Count)
        {
            label?.Content = string.Format(CultureInfo.InvariantCulture, "{0} <sprite name=\"coin\">", skill.paymentSkill[lv]);
            upgrade.Interactable = true;
        }
        else
        {
            upgrade.Interactable = false;
            label?.Content = "Max Level";
        }
        Pips(shell, detail, lv, skill.maxLevel);
    }

    /// <summary>The level the next level needs, or the last level's need beyond the table.</summary>
    static int RequiredAt(SkillData skill, int lv)
    {
        var table = skill.requiredLevel;
        if (table.Length == 0) return 1;
        return lv > table.Length - 1 ? table[^1] : table[Math.Max(0, lv)];
    }

    /// <summary>The level detail of level index <paramref name="j"/>: each placeholder gets its value in bold
    /// when its list has at least <paramref name="m"/> entries.</summary>
    static string Fill(SkillData skill, string text, int j, int m)
    {
        foreach (var (holder, values) in new[] { ("[V1]", skill.detailValueList1), ("[V2]", skill.detailValueList2), ("[V3]", skill.detailValueList3) })
            if (values.Count >= m && j >= 0 && j < values.Count) text = text.Replace(holder, "<b>" + values[j].ToString(CultureInfo.InvariantCulture) + "</b>");
        return text;
    }

    /// <summary>The 30 level pips of the detail: lit up to the level, shown up to the highest level.</summary>
    internal static void Pips(SkillPanelManager shell, SkillDetailParts detail, int lv, int maxLevel)
    {
        for (var j = 1; j <= 30 && j <= detail.Pips.Count; j++)
        {
            var pip = detail.Pips[j - 1];
            pip.Color = j > lv ? new Color(0, 0, 0, 0.6f) : shell.color;
            pip.Owner.SetActive(j <= maxLevel);
        }
    }

    /// <summary>Lays a grown text's parent out again at once, so its scroll view fits it.</summary>
    public static void RefreshLayout(SceneObject layout)
    {
        if (!layout.ActiveInHierarchy) return;
        foreach (var group in layout.GetBehaviours<LinearLayoutGroup>())
        {
            group.Enabled = false;
            group.Enabled = true;
        }
        if (layout.Transform is RectTransform rect) UiLayout.ForceRebuild(rect);
    }

    // ---- buying a level ----

    /// <summary>
    /// Buys the next level of the selected ability: the coins and the level array land in one change. The
    /// requirement, the highest level and the price are checked here again, whatever state the button is in.
    /// </summary>
    public void UpgradeAbililty()
    {
        if (selectedClass != -1 && Player is { } player && selectedSkill >= 0 && selectedSkill < List(selectedClass).Count && List(selectedClass)[selectedSkill] is { } skill)
        {
            var levels = SkillClass.Levels(player, selectedClass);
            var lv = SkillClass.At(levels, selectedSkill);
            var open = lv < skill.maxLevel && lv < skill.requiredLevel.Length && player.GetLevel() >= skill.requiredLevel[lv] && lv < skill.paymentSkill.Count;
            if (open && selectedSkill < levels.Length)
            {
                var price = skill.paymentSkill[lv];
                if (player.COIN >= price)
                {
                    if (RecordChange.IsPending) return;
                    var next = levels.ToArray();
                    next[selectedSkill] = lv + 1;
                    var change = new RecordChange("the level of the skill " + skill.skillName).AddCoins(-price);
                    change.Status(SkillClass.LevelKey(selectedClass), next).Then(() => next.CopyTo(levels, 0));
                    change.Commit(_ =>
                    {
                        UpdateWindow();
                        skillPanelManager?.UpdateAndCheckAlert();
                    });
                    return;
                }
                Warning_Window.ShowWarning(NotEnoughCoins, WarningAction.None, null, "Close");
            }
        }
        UpdateWindow();
        skillPanelManager?.UpdateAndCheckAlert();
    }

    // ---- dragging ----

    /// <summary>A card is pressed: it is selected, and a learnt one can be dragged.</summary>
    internal void PressCard(int skill)
    {
        selectedSkill = skill;
        UpdateWindow();
        isDrag = false;
        dragingIndex = -1;
        if (Player is not { } player || skill < 0 || skill >= List(selectedClass).Count || List(selectedClass)[skill] is not { } data) return;
        var need = data.requiredLevel.Length > 0 ? data.requiredLevel[Math.Clamp(data.levelSkill, 0, data.requiredLevel.Length - 1)] : 1;
        if (player.GetLevel() >= need && SkillClass.At(SkillClass.Levels(player, selectedClass), skill) >= 1)
        {
            isDrag = true;
            dragingIndex = skill;
        }
    }

    /// <summary>A card is released: over an open slot it goes there, leaving any other slot that held it.</summary>
    internal void ReleaseCard(Vector2 screenPoint)
    {
        isDrag = false;
        if (dragingIndex != -1 && Player is { } player && SlotUnder(screenPoint) is { } t)
        {
            var slots = (int[])SkillClass.Slots(player, selectedClass).Clone();
            for (var i = 0; i < slots.Length; i++)
                if (slots[i] == dragingIndex) slots[i] = -1;
            slots[t] = dragingIndex;
            SaveSlots(player, slots);
        }
        dragingIndex = -1;
    }

    /// <summary>A filled slot is pressed: its ability can be dragged.</summary>
    internal void PressSlot(int t0)
    {
        if (Player is not { } player) return;
        var entry = SkillClass.At(SkillClass.Slots(player, selectedClass), t0, -1);
        if (entry == -1) return;
        isDrag = true;
        dragingIndex = entry;
    }

    /// <summary>A slot is released: over another open slot the two swap, anywhere else the slot empties.</summary>
    internal void ReleaseSlot(int t0, Vector2 screenPoint)
    {
        isDrag = false;
        if (Player is { } player && t0 >= 0 && t0 < SkillClass.SlotCount)
        {
            var slots = (int[])SkillClass.Slots(player, selectedClass).Clone();
            if (dragingIndex != -1 && SlotUnder(screenPoint) is { } t)
            {
                slots[t0] = slots[t];
                slots[t] = dragingIndex;
            }
            else slots[t0] = -1;
            SaveSlots(player, slots);
        }
        dragingIndex = -1;
    }

    /// <summary>The open slot the point is over: the first hit, in the ray cast's order, named as one.</summary>
    int? SlotUnder(Vector2 screenPoint)
    {
        foreach (var hit in UiRaycaster.RaycastAll(screenPoint))
            for (var t = 0; t < SkillClass.SlotCount; t++)
                if (SkillClass.At(levelUnlock, t) <= PlayerLevel && hit.Object.Name == SlotName(t)) return t;
        return null;
    }

    void SaveSlots(PlayerStatus player, int[] slots)
    {
        var before = SkillClass.Slots(player, selectedClass);
        if (!slots.SequenceEqual(before))
        {
            SkillClass.SetSlots(player, selectedClass, slots);
            player.SaveValueToDatabase(SkillClass.SlotKey(selectedClass), slots.ToArray(), waitLoaded: true);
        }
        UpdateWindow();
    }

    protected override void OnUpdate()
    {
        if (dragObject == null) return;
        if (!isDrag)
        {
            if (dragObject.ActiveSelf) dragObject.SetActive(false);
            return;
        }
        if (!dragObject.ActiveSelf) dragObject.SetActive(true);
        if (dragingIndex == -1 || dragObject.GetBehaviour<Image>() is not { } image) return;
        if (image.RectTransform.Canvas is { } canvas)
        {
            var p = InputState.PointerPosition;
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = Vector2.Zero;
            image.RectTransform.AnchoredPosition = new Vector2(p.X, Screen.Height - p.Y) / canvas.Scale;
        }
        var list = List(selectedClass);
        image.Sprite = dragingIndex < list.Count ? list[dragingIndex]?.skillIcon : null;
        image.Enabled = true;
    }
}
