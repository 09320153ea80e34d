using System.Collections;
using System.Globalization;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.battle_modes.souls;

/// <summary>
/// The soul window: spends the soul tower's souls on permanent bonuses of the signed-in player. Three colours
/// of soul govern four stats each; spending one soul of a tier adds that tier's fixed amount to the chosen
/// stat's soul layer and counts the soul, and a reset item gives every spent soul back and sets the twelve
/// bonuses to zero. Opened by the lobby's soul button from level 80.
/// </summary>
public class Soul_Manager : WindowsBase
{
    public const string UnlockTextPath = "Canvas GUI Lobby/Panel/pn left/btn_Soul/Text";
    public const string LobbyScene = "4_Lobby";
    public const string NotEnoughSlotText = "Not enough inventory slot.";

    /// <summary>One of the twelve bonuses: its status key (the <see cref="PlayerStatus"/> field of the same name),
    /// whether the stat is whole, the three tiers' amounts, and the field itself.</summary>
    public sealed record Bonus(string Key, bool Whole, float Tier1, float Tier2, float Tier3, Func<PlayerStatus, double> Get, Action<PlayerStatus, double> Set)
    {
        /// <summary>The stat as the status record keeps it: a 32-bit integer or a single-precision float.</summary>
        public object Stored(PlayerStatus p) => StoredValue(Get(p));

        /// <summary>How the bonus stores a value (a whole number, or a number in single precision).</summary>
        public object StoredValue(double v) => Whole ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : (float)v;
    }

    static int Whole(double v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>The twelve bonuses by colour (0 red, 1 yellow, 2 white) and row.</summary>
    public static readonly Bonus[][] Bonuses =
    [
        [
            new(StatusKeys.SoulAttack, true, 1000, 5000, 25000, p => p.s_attack, (p, v) => p.s_attack = Whole(v)),
            new(StatusKeys.SoulSpellPower, true, 1000, 5000, 25000, p => p.s_spellPower, (p, v) => p.s_spellPower = Whole(v)),
            new(StatusKeys.SoulAttackSpeed, true, 1, 5, 20, p => p.s_attackSpeed, (p, v) => p.s_attackSpeed = Whole(v)),
            new(StatusKeys.SoulPenetration, true, 1000, 5000, 25000, p => p.s_penetration, (p, v) => p.s_penetration = Whole(v)),
        ],
        [
            new(StatusKeys.SoulAccuracy, false, 0.08f, 0.4f, 2, p => p.s_accuracy, (p, v) => p.s_accuracy = (float)v),
            new(StatusKeys.SoulMaxHp, true, 10000, 50000, 250000, p => p.s_maxHp, (p, v) => p.s_maxHp = Whole(v)),
            new(StatusKeys.SoulDefend, true, 1000, 5000, 25000, p => p.s_defend, (p, v) => p.s_defend = Whole(v)),
            new(StatusKeys.SoulDodge, false, 0.08f, 0.4f, 2, p => p.s_dodge, (p, v) => p.s_dodge = (float)v),
        ],
        [
            new(StatusKeys.SoulCooldown, false, 0.08f, 0.4f, 2, p => p.s_cooldown, (p, v) => p.s_cooldown = (float)v),
            new(StatusKeys.SoulHpRegen, false, 5000, 25000, 12500, p => p.s_hpRegen, (p, v) => p.s_hpRegen = (float)v),
            new(StatusKeys.SoulExpBonus, false, 1.2f, 6, 30, p => p.s_expBonus, (p, v) => p.s_expBonus = (float)v),
            new(StatusKeys.SoulGoldBonus, false, 1.2f, 6, 30, p => p.s_goldBonus, (p, v) => p.s_goldBonus = (float)v),
        ],
    ];

    /// <summary>The spent-soul keys in the order of <see cref="PlayerStatus"/>'s counters: red, yellow, white, tiers 1 to 3.</summary>
    public static readonly string[] SoulUsedKeys = [.. StatusKeys.SoulKinds];

    public int requestLevel = 80;
    public SceneObject? window;
    public Text? unlockText;

    /// <summary>The tabs' marks and bands, the tier slots, the stat rows and the values, from the layout.</summary>
    public SoulWindowParts? parts;

    public Color colorNormal = new(1, 1, 1, 0.4f);
    public Color colorHide = new(1, 1, 1, 0);
    public Text? titleName;
    public Color c_red = Color.Hex("#E0524F"), c_yellow = Color.Hex("#F2C14E"), c_white = Color.Hex("#E8ECF4");
    public Sprite? icon_red, icon_yellow, icon_white;
    public Image? icon_show;
    public Image? icon_show_glow;

    /// <summary>Each colour's group of values, shown for the selected colour only.</summary>
    public SceneObject?[] statusTexts = new SceneObject?[3];

    public SceneObject? UpgradeButton;
    public Button? resetSoulBTN;
    public SoulSpendEffect? effect;

    public float[][]? valueArray1, valueArray2, valueArray3;
    public string[] red_text = ["Attack", "Ability Power", "Attack Speed", "Armor Penetration"];
    public string[] yellow_text = ["Acuracy", "Max HP", "Defend", "Dodge"];
    public string[] white_text = ["Cooldown", "HP Regen", "EXP Bonus", "Gold Bonus"];

    /// <summary>The nine soul items by colour, tier 1 to 3.</summary>
    public ItemData?[] itemKey1 = new ItemData?[3], itemKey2 = new ItemData?[3], itemKey3 = new ItemData?[3];
    public ItemData? resetSoulKey;

    public int selectedSoul;
    public int selectedOption;
    public int selectedItem;

    /// <summary>Hides the chat box's item picker; the chat box sets it while one exists.</summary>
    public static Action? HideChatItemPicker { get; set; }

    static PlayerStatus? Player => PlayerStatus.instance;

    protected override void OnCreate()
    {
        UpdateLobbyButton();
        StartRoutine(LobbyButtonLater());
    }

    IEnumerator LobbyButtonLater()
    {
        yield return Wait.Seconds(0.1f);
        UpdateLobbyButton();
    }

    /// <summary>The lobby's soul button reads "Unlock\nLv.80" below the unlock level, else "Soul".</summary>
    public void UpdateLobbyButton()
    {
        unlockText = LobbyHud.Find(UnlockTextPath)?.GetBehaviour<Text>();
        if (unlockText == null) return;
        var locked = (Player?.GetLevel() ?? 0) < requestLevel;
        var (key, suffix) = locked ? ("Unlock\nLv.", requestLevel.ToString(CultureInfo.InvariantCulture)) : ("Soul", "");
        if (unlockText.GetBehaviour<L_TextWithSuffix>() is { } shown)
        {
            (shown.text, shown.suffix) = (key, suffix);
            shown.UpdateText();
            return;
        }
        foreach (var plain in unlockText.Owner.GetBehaviours<L_Text>()) SceneObject.Destroy(plain);
        L.Translated(unlockText, key, suffix);
    }

    // ---- opening and closing ----

    public void OpenWindow()
    {
        if ((Player?.GetLevel() ?? 0) < requestLevel || T_Static.isShowing) return;
        UpdateLobbyButton();
        if (!isOpen && window != null)
        {
            isOpen = true;
            foreach (var (o, shown) in openWindowObjectList)
                if (o.IsAlive) o.SetActive(!shown);
            openWindowObjectList.Clear();
            openWindowObjectList[window] = true;
            window.SetActive(true);
            HideChatItemPicker?.Invoke();
        }
        UpdateWindow();
    }

    public override void CloseWindow()
    {
        isOpen = false;
        openWindowObjectList.Clear();
        if (Platform.Engine.Scenes.ActiveSceneName != LobbyScene) CameraFocus.BackToPlayer();
        window?.SetActive(false);
    }

    public void SelectSoul(int index)
    {
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        selectedSoul = Math.Clamp(index, 0, 2);
        UpdateWindow();
    }

    public void SelectOption(int index)
    {
        selectedOption = Math.Clamp(index, 0, 3);
        UpdateWindow();
    }

    public void SelectItem(int index)
    {
        selectedItem = Math.Clamp(index, 0, 2);
        UpdateWindow();
    }

    // ---- the refresh ----

    public override void UpdateWindow()
    {
        if (resetSoulBTN != null) resetSoulBTN.Interactable = CharacterInventory.CheckItemInInventory(resetSoulKey, 1);
        if (valueArray1 == null)
        {
            valueArray1 = [.. Bonuses.Select(c => c.Select(b => b.Tier1).ToArray())];
            valueArray2 = [.. Bonuses.Select(c => c.Select(b => b.Tier2).ToArray())];
            valueArray3 = [.. Bonuses.Select(c => c.Select(b => b.Tier3).ToArray())];
        }
        for (var i = 0; i < 3; i++)
        {
            parts?.TabMarks.ElementAtOrDefault(i)?.SetActive(i == selectedSoul);
            statusTexts[i]?.SetActive(i == selectedSoul);
            if (parts?.Bands.ElementAtOrDefault(i) is { } band) band.Color = i == selectedSoul ? colorNormal : colorHide;
        }
        var rows = parts?.Options ?? [];
        for (var i = 0; i < rows.Count; i++) rows[i].Selected.SetActive(i == selectedOption);

        var tint = Tint(selectedSoul);
        if (titleName != null)
        {
            titleName.Content = L.T(new[] { "Red Souls", "Yellow Souls", "White Souls" }[selectedSoul]);
            titleName.Color = tint;
        }
        if (icon_show != null) icon_show.Sprite = new[] { icon_red, icon_yellow, icon_white }[selectedSoul];
        if (icon_show_glow != null) icon_show_glow.Color = tint with { A = 0.5f };
        var souls = Souls(selectedSoul);
        var tiers = parts?.Tiers ?? [];
        for (var t = 0; t < tiers.Count && t < souls.Length; t++)
        {
            tiers[t].Selected.SetActive(t == selectedItem);
            tiers[t].Icon.Sprite = souls[t]?.itemIcon;
            tiers[t].Count.Content = CharacterInventory.GetAllItemCount(souls[t], false, false).ToString(CultureInfo.InvariantCulture);
        }
        UpgradeButton?.SetActive(CharacterInventory.CheckItemInInventory(souls[selectedItem], 1));

        var values = parts?.Values ?? [];
        for (var c = 0; c < values.Count; c++)
        {
            for (var r = 0; r < 4 && r < values[c].Count; r++)
            {
                var value = ValueText(c, r);
                if (c == selectedSoul && r == selectedOption) value = "<color=#00FF00>" + Shortest(Amount(selectedItem, c, r)) + " + </color>" + value;
                values[c][r].Content = value;
            }
        }
        var labels = new[] { red_text, yellow_text, white_text }[selectedSoul];
        for (var i = 0; i < rows.Count && i < labels.Length; i++) rows[i].Label.Content = L.T(labels[i]);
    }

    Color Tint(int colour) => colour switch
    {
        0 => c_red,
        1 => c_yellow,
        _ => c_white,
    };

    ItemData?[] Souls(int colour) => colour switch
    {
        0 => itemKey1,
        1 => itemKey2,
        _ => itemKey3,
    };

    /// <summary>What one soul of a tier adds to a colour's row.</summary>
    float Amount(int tier, int colour, int row) => (tier switch
    {
        0 => valueArray1,
        1 => valueArray2,
        _ => valueArray3,
    })![colour][row];

    /// <summary>A bonus as the window shows it: whole stats whole, "HP Regen" in full, the other decimals cut to two places.</summary>
    string ValueText(int colour, int row)
    {
        var bonus = Bonuses[colour][row];
        if (Player is not { } p) return "0";
        if (bonus.Whole) return ((int)bonus.Get(p)).ToString(CultureInfo.InvariantCulture);
        var v = (float)bonus.Get(p);
        return Shortest(bonus.Key == StatusKeys.SoulHpRegen ? v : MathF.Floor(v * 100f) / 100f);
    }

    /// <summary>A decimal with up to seven significant digits and no trailing zeros: 0.08, 1000, 1.2.</summary>
    public static string Shortest(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    // ---- spending and resetting ----

    /// <summary>
    /// Spends one soul of the selected colour and tier on the selected row. The bonus is granted only once the
    /// soul has left the bag, and the bag, the spent-soul count and the bonus are saved as one change.
    /// </summary>
    public void UpdateSoul()
    {
        if (Player is not { } p) return;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
        effect?.Play();
        var amount = Amount(selectedItem, selectedSoul, selectedOption);
        if (RecordChange.IsPending) return;
        var change = new RecordChange("a soul spent");
        if (Souls(selectedSoul)[selectedItem] is not { } soul || !change.UseFromBag(soul.itemCode, 1)) return;
        var kind = selectedSoul * 3 + selectedItem;
        var used = p.soul_used[kind] + 1;
        // A whole stat adds the amount as a whole number; a decimal one in single precision.
        var bonus = Bonuses[selectedSoul][selectedOption];
        var value = bonus.Whole ? bonus.Get(p) + (int)amount : (float)bonus.Get(p) + amount;
        change.Status(StatusKeys.SoulUsed + "/" + SoulUsedKeys[kind], used).Status(bonus.Key, bonus.StoredValue(value)).Then(() =>
        {
            p.soul_used[kind] = used;
            bonus.Set(p, value);
        });
        change.Commit(_ => UpdateWindow());
    }

    /// <summary>
    /// Uses a reset item to give back every spent soul and zero the twelve bonuses. The reset item is taken
    /// first, so the slot it leaves counts as room; the bag must then have room for the refund as it stacks
    /// (99 a slot, on top of the stacks it holds), or "Not enough inventory slot." shows and nothing changes.
    /// The item, the refund, the counters and the bonuses are saved as one change; a refund the bag still
    /// refuses goes to the mailbox.
    /// </summary>
    public void ResetSoul()
    {
        if (Player is not { } p || resetSoulKey == null || !CharacterInventory.CheckItemInInventory(resetSoulKey, 1)) return;
        if (RecordChange.IsPending) return;
        var refund = new List<(ItemData Item, int Count)>();
        for (var kind = 0; kind < SoulUsedKeys.Length; kind++)
            if (p.soul_used[kind] >= 1 && Souls(kind / 3)[kind % 3] is { } soul) refund.Add((soul, p.soul_used[kind]));
        var change = new RecordChange("the souls' reset");
        if (!change.UseFromBag(resetSoulKey.itemCode, 1)) return;
        if (change.FreeBagSlots() < CharacterInventory.FreeSlotsNeeded(refund, change.Held))
        {
            Warning_Window.ShowWarning(L.T(NotEnoughSlotText), WarningAction.None, null, L.T("Close"));
            return;
        }
        foreach (var (soul, count) in refund) change.AddToBagOrMail(soul, count);
        for (var kind = 0; kind < SoulUsedKeys.Length; kind++) change.Status(StatusKeys.SoulUsed + "/" + SoulUsedKeys[kind], 0);
        foreach (var bonus in Bonuses.SelectMany(c => c)) change.Status(bonus.Key, bonus.StoredValue(0));
        change.Then(() =>
        {
            Array.Clear(p.soul_used);
            foreach (var bonus in Bonuses.SelectMany(c => c)) bonus.Set(p, 0);
        });
        change.Commit(_ => UpdateWindow());
    }
}
