using System.Collections;
using System.Globalization;
using Game.combat.buffs;
using Game.combat.skills;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.combat.skillwindow;

/// <summary>
/// The passive page of the skill window: the passives of every class, the detail of the selected one with
/// the buff texts of its current and next level, and the button that raises it with passive points (points
/// and level land in one change, and the passive's conditions are checked again when it is pressed). A reset,
/// paid with a reset item from the bag, gives back two points a player level: the item, the points and the
/// levels land in one change under the busy overlay, and a write that fails signs the player out.
/// </summary>
public class TabManager_Passive : WindowsBase
{
    public const string NoResetItem = "You don't have reset skill item";
    public const string ResetFailed = "Can't connect to server";

    public SkillPanelManager? skillPanelManager;
    public int index;
    public Button? buttonUpgradeSkill;
    public Button? buttonResetPassive;
    public SceneObject? confirmResetPassive;
    public Text? textButtonUpgradeSkill;
    public SceneObject? lockIcon;
    public Text? buffDescript;
    public List<SkillData?> panelArray = [];
    public PassiveSkillButton[] buttonArray = [];
    public int lastSelectedIndex;
    public SceneObject? Alert_Icon;
    public ItemData? ResetItem;
    public SceneObject? confirmWindow;

    /// <summary>Where the passives' buttons lie under the window's panel (see <see cref="SkillPanelManager.FindObject"/>).</summary>
    public static string ButtonsPath => "Panel tab passive/Scroll View/Viewport/Content";

    static PlayerStatus? Player => PlayerStatus.instance;

    protected override void OnStart()
    {
        panelArray = SkillStoreManager.instance?.Passives ?? [];
        if (SkillStoreManager.instance is { IsAlive: true }) StartRoutine(PassivesAgain());
    }

    static IEnumerator PassivesAgain()
    {
        yield return Wait.Seconds(0.5f);
        SkillStoreManager.instance?.UpdateAndResetPassiveSkill();
    }

    public override void Init()
    {
        panelArray = SkillStoreManager.instance?.Passives ?? [];
        buttonArray = [.. skillPanelManager?.parts?.Passives.Select(p => p.Button) ?? []];
        for (var i = 0; i < buttonArray.Length; i++) (buttonArray[i].passive_tab_manager, buttonArray[i].index) = (this, i);
        index = lastSelectedIndex;
    }

    int Level(int i) => SkillClass.At(Player?.passiveSkill ?? [], i);

    SkillData? Passive(int i) => i >= 0 && i < panelArray.Count ? panelArray[i] : null;

    // ---- the page ----

    public override void UpdateWindow()
    {
        if (skillPanelManager is not { parts: { } parts } shell || Player is not { } player) return;
        player.SyncPassiveSkill();
        parts.Detail.ActiveTexts.SetActive(false);
        parts.Detail.PassiveTexts.SetActive(true);
        panelArray = SkillStoreManager.instance?.Passives ?? [];
        var s = index;
        var level = player.GetLevel();

        for (var i = 0; i < panelArray.Count && i < buttonArray.Length && i < parts.Passives.Count; i++)
        {
            var button = parts.Passives[i];
            buttonArray[i].Owner.SetActive(true);
            if (panelArray[i] is not { } skill) continue;
            if (i == lastSelectedIndex) button.Frame.SetActive(false);
            if (i == s) button.Frame.SetActive(true);
            button.Icon.Sprite = skill.skillIcon;
            button.Level.Content = Level(i) + "/" + skill.maxLevel;
            var open = skill.CheckSkillUnlock(panelArray) || Level(i) != 0;
            button.Lock.SetActive(!open && level < NeedAt(skill, Level(i)));
            button.Icon.Color = open ? Color.White : shell.grayMaterial;
        }
        // Buttons beyond the list have no passive to show.
        for (var i = panelArray.Count; i < buttonArray.Length; i++) buttonArray[i].Owner.SetActive(false);

        if (Passive(s) is { } shown) DrawDetail(shell, parts, shown, Level(s), player);
        lastSelectedIndex = s;
        if (Alert_Icon != null && Alert_Icon.ActiveSelf != player.PASSIVE_SKILL_POINT > 0) Alert_Icon.SetActive(player.PASSIVE_SKILL_POINT > 0);
    }

    void DrawDetail(SkillPanelManager shell, SkillWindowParts parts, SkillData skill, int lv, PlayerStatus player)
    {
        var unlock = skill.CheckSkillUnlock(panelArray);
        var canUpgrade = skill.CheckCanUpgrade(panelArray);
        var detail = parts.Detail;
        var open = (unlock && canUpgrade) || lv != 0;
        (detail.Icon.Sprite, detail.Icon.Color) = (skill.skillIcon, open ? Color.White : shell.grayMaterial);
        lockIcon?.SetActive(!open);
        parts.PassivePoints.Content = player.PASSIVE_SKILL_POINT.ToString(CultureInfo.InvariantCulture);
        detail.Name.Content = L.T(skill.skillName);
        TabManager_Ability.Pips(shell, detail, lv, skill.maxLevel);
        detail.Require.Content = string.Format(CultureInfo.InvariantCulture, "Require player level {0}", skill.LevelNeed());

        if (buffDescript != null && skill.buffList.Count >= lv)
        {
            string text;
            if (lv != 0)
            {
                text = Header("Current Level") + Describe(skill.buffList[lv - 1]) + "\n\n";
                if (lv < skill.buffList.Count) text += Header("Next Level") + Describe(skill.buffList[lv]);
            }
            else text = skill.buffList.Count > 0 ? Header("Next Level") + Describe(skill.buffList[0]) : "";
            buffDescript.Content = text;
            TabManager_Ability.RefreshLayout(detail.BuffsContent);
        }

        var points = player.PASSIVE_SKILL_POINT;
        if (canUpgrade && points >= skill.pointRequest && lv < skill.maxLevel)
        {
            buttonUpgradeSkill?.Interactable = true;
            textButtonUpgradeSkill?.Content = skill.pointRequest + " Point";
            return;
        }
        buttonUpgradeSkill?.Interactable = false;
        var req = NeedAt(skill, lv);
        textButtonUpgradeSkill?.Content = lv >= skill.maxLevel ? "<color=#ffffff>Max</color>"
            : player.GetLevel() < req ? "<color=#ff4444>Request Level " + req + "</color>"
            : "<color=#ffffff>" + skill.pointRequest + " Point</color>";
    }

    static int NeedAt(SkillData skill, int lv) => skill.requiredLevel is { Length: > 0 } table && lv >= 0 && lv < table.Length ? table[lv] : 1;

    static string Header(string key) => "<b>(" + L.T(key) + ")</b>\n";

    /// <summary>A buff's text in the player's language, else the first language's, else its plain description.</summary>
    static string Describe(Buff? buff)
    {
        if (buff == null) return "";
        var language = (int)LanguageManager.CurrentLanguage;
        var text = language < buff.descriptions.Length ? buff.descriptions[language] : null;
        if (string.IsNullOrEmpty(text)) text = buff.descriptions.Length > 0 ? buff.descriptions[0] : null;
        return string.IsNullOrEmpty(text) ? buff.description_string : text;
    }

    // ---- raising a passive ----

    /// <summary>Raises the selected passive by one level when its conditions still hold and the points cover
    /// it; in every case the passives' buffs go on again and the page is redrawn.</summary>
    public void UpgradeSkill()
    {
        var t = lastSelectedIndex;
        if (t != -1 && Player is { } player && Passive(t) is { } skill && t < player.passiveSkill.Length
            && Level(t) < skill.maxLevel && player.PASSIVE_SKILL_POINT >= skill.pointRequest && skill.CheckCanUpgrade(panelArray))
        {
            if (RecordChange.IsPending) return;
            var points = player.PASSIVE_SKILL_POINT - skill.pointRequest;
            var level = player.passiveSkill[t] + 1;
            var change = new RecordChange("the level of the passive " + skill.skillName);
            change.Status(StatusKeys.PassiveSkillPoint, points).Status(StatusKeys.PassiveSkill + "/" + t, level).Then(() =>
            {
                player.PASSIVE_SKILL_POINT = points;
                player.passiveSkill[t] = level;
                skill.levelSkill = level;
                AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
            });
            index = t;
            change.Commit(_ => Refresh());
            return;
        }
        index = t;
        Refresh();
    }

    void Refresh()
    {
        SkillStoreManager.instance?.UpdateAndResetPassiveSkill();
        UpdateWindow();
        skillPanelManager?.UpdateAndCheckAlert();
    }

    // ---- the reset ----

    /// <summary>The reset button: asks for confirmation when the bag holds a reset item.</summary>
    public void OpenResetPassive()
    {
        if (CharacterInventory.CheckItemInInventory(ResetItem, 1)) confirmWindow?.SetActive(true);
        else Warning_Window.ShowWarning(NoResetItem, WarningAction.GotoDiamondShop_Other, null, "Close");
    }

    /// <summary>The confirmation's button: resets the passives for one reset item.</summary>
    public void ResetPassiveSkillPoint() => ResetPassiveSkillPoint(useItem: true);

    /// <summary>Resets the passives; the game's own one-time reset of old characters takes no item.</summary>
    public void ResetPassiveSkillPoint(bool useItem) => StartRoutine(WaitForResetSkill(useItem));

    IEnumerator WaitForResetSkill(bool useItem)
    {
        if (Player is not { } player) yield break;
        var points = 2 * player.GetLevel();
        confirmWindow?.SetActive(false);
        Loading_Window.OpenWindow(L.T("Loading"));
        // A change still being written (a claim, a move) goes first; the reset then stages on what it left.
        while (RecordChange.IsPending) yield return null;
        var change = new RecordChange("the passive skills' reset");
        // The item goes first: without it nothing else changes.
        if (useItem && (ResetItem == null || !change.UseFromBag(ResetItem.itemCode, 1)))
        {
            Loading_Window.CloseWindow();
            Warning_Window.ShowWarning(NoResetItem, WarningAction.GotoDiamondShop_Other, null, "Close");
            yield break;
        }
        change.Status(StatusKeys.PassiveSkillPoint, points).Status(StatusKeys.PassiveSkill, new int[player.passiveSkill.Length]).Then(() =>
        {
            Array.Clear(player.passiveSkill);
            foreach (var skill in panelArray)
                if (skill != null) skill.levelSkill = 0;
            player.PASSIVE_SKILL_POINT = points;
        });
        bool? landed = null;
        change.Commit(ok => landed = ok);
        while (landed == null) yield return null;
        Loading_Window.CloseWindow();
        if (landed == false)
        {
            Warning_Window.ShowWarning(ResetFailed, WarningAction.Logout, null, "Close");
            yield break;
        }
        // The buffs of the levels just given back come off with them.
        SkillStoreManager.instance?.UpdateAndResetPassiveSkill();
        UpdateWindow();
        skillPanelManager?.UpdateAndCheckAlert();
    }
}
