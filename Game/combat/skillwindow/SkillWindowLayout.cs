/*
 * Turns box arithmetic and widget factory calls into a wired but hidden skill window. Build makes
 * the holder and its three behaviours first, because the helpers after it bind clicks to them;
 * each helper returns the widgets the pages will later change, and Build gathers these into
 * shell.parts. Later siblings are drawn over earlier ones, so the order of creation matters. The
 * skill store, the item pool and the lobby HUD are read while building: without them there are no
 * cards or passives, no reset item and no bound lobby button. Afterwards the behaviours do the
 * work, and this class keeps no state of its own.
 */
using System.Numerics;
using Game.combat.skills;
using Game.items;
using Game.lobby;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using ImageType = Platform.UI.Widgets.ImageType;

namespace Game.combat.skillwindow;

/// <summary>
/// Builds the skill window on a scene's window layer: the two tabs over the page area (left) and the detail
/// panel (right); on the active page the four class tabs, the cards of the class's abilities and the four
/// active slots; on the passive page the passives by tier, the points and the reset button, with its
/// confirmation. The pages get what they draw as <see cref="SkillWindowParts"/>. It shows the lobby's skill
/// button and binds it, and sets up the one-time passive reset of old characters with its notice.
/// </summary>
public static class SkillWindowLayout
{
    public const string ObjectName = "Skill Window";
    /// <summary>
    /// Starts at the lobby's canvas name and must match the HUD's object names, since
    /// BindLobbyButton finds the button by this path. The alert's path extends it, so the badge has
    /// to be a direct child of the button.
    /// </summary>
    public const string LobbyButtonPath = LobbyHud.CanvasName + "/" + LobbyHud.PanelName + "/" + LobbyHud.RightGroup + "/btn Skill";
    public const string LobbyAlertPath = LobbyButtonPath + "/Alert";
    public const string ResetItemCode = "RESETSKILL01";
    public const string NoticeName = "Passive Reset Notice";

    /// <summary>The player level that opens each active slot.</summary>
    public static readonly int[] SlotUnlockLevels = [1, 5, 15, 30];

    /// <summary>
    /// The common spacing between boxes, doubled between larger areas and halved between the rows
    /// of the detail panel.
    /// </summary>
    const float Gap = 12;
    const int PassiveColumns = 4;
    /// <summary>
    /// The height of one tier in the passive list. PassiveButton takes 12 off it for the button,
    /// which leaves a height of 100 with 6 free above and 6 below.
    /// </summary>
    const float PassiveRow = 112;

    /// <summary>
    /// The space of the "Panel window" element inside the window: the theme's safe margin on three
    /// sides and a fixed 64 on the remaining one. Tabs, pages, detail and confirmation are all
    /// placed relative to it.
    /// </summary>
    static readonly UiBox inner = UiBox.Whole.Inset(new UiPadding(UiTheme.SafeMargin, UiTheme.SafeMargin, 64, UiTheme.SafeMargin));

    /// <summary>
    /// Returns the shell with its window closed. Call it after the skill store, the item pool and
    /// the lobby HUD exist, since they are read here once and a missing one is passed over without
    /// an error.
    /// </summary>
    public static SkillPanelManager Build(WindowShade layer)
    {
        var canvas = layer.Owner;
        var holder = UiFactory.Element(ObjectName, canvas);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, "window", L.T("Skill"), UiBox.Whole.Inset(new UiPadding(40, 40, 35, 35)));
        L.Translated(parts.Title, "Skill");
        var panel = UiFactory.Element("Panel window", parts.Root);
        inner.Apply(panel);

        // The three behaviours sit on the holder and not on the window root, so hiding the root
        // leaves their own object active; the shell's badge check, once a second, does not hang on
        // an open window. The shell comes first because both tabs take a reference to it, and the
        // line after them links it back. The unlock levels are copied, so a change to the tab's
        // list leaves SlotUnlockLevels as it is.
        var shell = holder.Owner.AddBehaviour<SkillPanelManager>(m => m.window = parts.Root);
        var ability = holder.Owner.AddBehaviour<TabManager_Ability>(t => (t.skillPanelManager, t.levelUnlock) = (shell, [.. SlotUnlockLevels]));
        var passive = holder.Owner.AddBehaviour<TabManager_Passive>(t => t.skillPanelManager = shell);
        (shell.tabManager_Ability, shell.tabManager_Passive) = (ability, passive);
        parts.Close.OnClick.AddListener(shell.CloseWindow);

        // Rows and Columns take the gap first and then relative sizes, not pixels: the same calls
        // accept 56 and 540 here and 1, 1, 3 below. The body is split 700 to 470, so the page gets
        // about 60 percent of the width and the detail about 40.
        var (head, body) = Two(UiBox.Whole.Rows(Gap, 56, 540));
        var (pageArea, detailArea) = Two(body.Columns(2 * Gap, 700, 470));
        // Three places are cut but only two are used: each tab gets about a fifth of the row, and
        // the last three fifths stay empty. This call also fills the two tab badges of the shell,
        // which the Alert_Icon line below reads, so it has to come before that line.
        var (abilityTab, passiveTab) = Tabs(panel.Owner, head.Columns(Gap, 1, 1, 3), shell);
        // Both pages are placed in the same pageArea and would cover each other; SwitckPage keeps
        // one active and hides the other.
        var (abilityPage, classMarks, cards, slots) = AbilityPage(panel.Owner, pageArea, ability);
        var (passivePage, passives, points, reset) = PassivePage(panel.Owner, pageArea, passive);
        var (detail, upgradeAbility, upgradePassive) = Detail(panel.Owner, detailArea, ability, passive);
        // Built after the pages and the detail so that it is drawn over them. The same box goes
        // into confirmWindow and confirmResetPassive, and the shell's CloseWindow hides it through
        // confirmWindow.
        passive.confirmWindow = Confirmation(panel.Owner, passive);
        // From here on SwitckPage can switch tabs, pages and upgrade buttons; while parts is null
        // it skips that step.
        shell.parts = new SkillWindowParts(abilityTab, passiveTab, abilityPage, passivePage, upgradeAbility, upgradePassive, detail,
            classMarks, cards, slots, passives, points);
        passive.buttonUpgradeSkill = upgradePassive;
        // The upgrade button is made with an empty caption, so the passive tab gets the label as
        // well as the button.
        passive.textButtonUpgradeSkill = upgradePassive.Label;
        passive.buttonResetPassive = reset;
        passive.confirmResetPassive = passive.confirmWindow;
        // The lock and the buff text belong to the one detail panel that both pages share, so
        // these fields point at the same objects as shell.parts.Detail.
        passive.lockIcon = detail.Lock;
        passive.buffDescript = detail.Buffs;
        passive.Alert_Icon = shell.passiveBtnAlert;

        // A child of the window root made after the panel, so it is drawn over cards and slots
        // while it follows a drag. It takes no raycasts; otherwise the icon under the pointer
        // would catch events meant for what lies below it.
        var drag = UiFactory.Image(parts.Root, "Drag Icon");
        drag.RectTransform.SizeDelta = new Vector2(88, 88);
        drag.RaycastTarget = false;
        drag.Owner.SetActive(false);
        ability.dragObject = drag.Owner;

        // Looked up once; ResetItem is null when there is no item pool at this moment.
        passive.ResetItem = ItemPoolManager.instance?.GetItemByString(ResetItemCode + "|1|");
        // Hidden before the layer starts to watch it, so the window begins as closed. OpenWindow
        // is what shows it later.
        parts.Root.SetActive(false);
        layer.Watch(parts.Root);
        BindLobbyButton(shell);
        ResetNotice(layer, passive);
        return shell;
    }

    /// <summary>
    /// Names the first two boxes of a split so that callers can deconstruct them. The array must
    /// hold at least two, or the index throws; further boxes are ignored. Three and Four work the
    /// same way.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);

    /// <summary>
    /// Applies the box and hands the element back, so that placing can stand inside a longer
    /// expression, as in Confirmation.
    /// </summary>
    static RectTransform Place(RectTransform element, UiBox box)
    {
        box.Apply(element);
        return element;
    }

    // ---- tabs ----

    static (Button Ability, Button Passive) Tabs(SceneObject panel, UiBox[] places, SkillPanelManager shell)
    {
        var active = L.Translated(UiFactory.Button(panel, "[Ability Tab]", L.T("Active"), ButtonStyle.Gold), "Active");
        places[0].Apply(active.RectTransform);
        // The page numbers are those of SwitckPage: 0 for the active abilities, 1 for the
        // passives. It makes the tab of the shown page not interactable, so only the other one can
        // be pressed.
        active.OnClick.AddListener(() => shell.SwitckPage(0));
        shell.activeBtnAlert = Badge(active.Owner, "Alert Icon");
        var passive = L.Translated(UiFactory.Button(panel, "[passive Tab]", L.T("Passive"), ButtonStyle.Gold), "Passive");
        places[1].Apply(passive.RectTransform);
        passive.OnClick.AddListener(() => shell.SwitckPage(1));
        shell.passiveBtnAlert = Badge(passive.Owner, "Alert Icon");
        return (active, passive);
    }

    /// <summary>
    /// Starts hidden; the shell shows it from UpdateAndCheckAlert. The image takes no raycasts, so
    /// a press on it still reaches the button beneath.
    /// </summary>
    static SceneObject Badge(SceneObject button, string name)
    {
        var badge = UiFactory.Image(button, name, UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RaycastTarget = false;
        // The corner is cut in two steps: shares 5 and 1 give the last sixth of the width, then
        // shares 1 and 1 give the upper half of that strip.
        UiBox.Whole.Columns(0, 5, 1)[1].Rows(0, 1, 1)[0].Apply(badge.RectTransform);
        UiFactory.Label(badge.Owner, "Text", "!", UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    // ---- the active page ----

    static (SceneObject Page, IReadOnlyList<SceneObject> ClassMarks, IReadOnlyList<SkillCardParts> Cards, IReadOnlyList<SkillSlotParts> Slots) AbilityPage(
        SceneObject panel, UiBox place, TabManager_Ability tab)
    {
        var page = UiFactory.Element("Panel Ability", panel);
        place.Apply(page);
        var (classRow, pool, slots) = Three(UiBox.Whole.Rows(Gap, 56, 300, 166));

        var classes = UiFactory.Element("Panel class", page.Owner);
        classRow.Apply(classes);
        var columns = UiBox.Whole.Columns(Gap, 1, 1, 1, 1);
        var marks = new List<SceneObject>();
        for (var k = 0; k < SkillClass.Count; k++)
        {
            // The copy is needed: a for loop has one k for all its rounds, so handlers that
            // captured k itself would all pass its final value, SkillClass.Count, instead of their
            // own class.
            var index = k;
            var button = L.Translated(UiFactory.Button(classes.Owner, "class" + k, L.T(tab.className[k]), ButtonStyle.Green), tab.className[k]);
            columns[k].Apply(button.RectTransform);
            button.OnClick.AddListener(() => tab.ClassSelected(index));
            // A gold strip in the lowest sixth of the class button, hidden until its class is
            // marked as selected. The marks are added in loop order, so the position in the list
            // is the class number.
            var mark = UiFactory.Image(button.Owner, "Image", UiTheme.FillSprite, UiTheme.Gold);
            mark.Type = ImageType.Sliced;
            mark.PreserveAspect = false;
            mark.RaycastTarget = false;
            UiBox.Whole.Rows(0, 5, 1)[1].Inset(new UiPadding(22, 22, 1, 1)).Apply(mark.RectTransform);
            mark.Owner.SetActive(false);
            marks.Add(mark.Owner);
        }

        var cards = UiFactory.Element("skill pool", page.Owner);
        pool.Apply(cards);
        // The cards are shared by the four classes, so there must be enough for the class with the
        // longest list. With lists of 6, 7, 5 and 6 abilities, 7 cards are built. Without a skill
        // store the count is 0.
        var count = Enumerable.Range(0, SkillClass.Count).Max(k => SkillStoreManager.instance?.ClassList(k).Count ?? 0);
        // Adding 2 before the whole-number division rounds up: 7 cards need (7 + 2) / 3 = 3 rows
        // of three. With no cards the division gives 0, and Max keeps the grid at one row.
        var grid = UiBox.Whole.Grid(3, Math.Max(1, (count + 2) / 3), Gap);
        // ToList runs the builder once, here. A bare Select would create a further set of cards
        // each time the sequence was read.
        var cardParts = Enumerable.Range(0, count).Select(i => Card(cards.Owner, grid[i], i, tab)).ToList();

        var holder = UiFactory.Panel(page.Owner, "Skill Slots Text", PanelStyle.Dark);
        holder.Type = ImageType.Sliced;
        slots.Apply(holder.RectTransform);
        var (title, row) = Two(UiBox.Whole.Inset(new UiPadding(14, 14, 8, 10)).Rows(4, 30, 110));
        var caption = L.Translated(UiFactory.Label(holder.Owner, "Title", L.T("Equipped skills"), UiTheme.SmallSize, UiTheme.Gold, Alignment.Left), "Equipped skills");
        title.Columns(Gap, 1, 2)[0].Apply(caption.RectTransform);
        var hint = L.Translated(UiFactory.Label(holder.Owner, "Hint", L.T("Drag a learnt skill onto a slot"), UiTheme.SmallSize, UiTheme.TextLight.WithAlpha(0.7f), Alignment.Right), "Drag a learnt skill onto a slot");
        title.Columns(Gap, 1, 2)[1].Apply(hint.RectTransform);
        var selected = UiFactory.Element("selected ability", holder.Owner);
        row.Apply(selected);
        var slotPlaces = UiBox.Whole.Columns(2 * Gap, 1, 1, 1, 1);
        // slotPlaces has four columns, so SkillClass.SlotCount must not exceed four. Each slot
        // gets its own t, which it later reports to PressSlot and ReleaseSlot.
        var slotParts = Enumerable.Range(0, SkillClass.SlotCount).Select(t => Slot(selected.Owner, slotPlaces[t], t, tab)).ToList();
        return (page.Owner, marks, cardParts, slotParts);
    }

    static (UiBox, UiBox, UiBox) Three(UiBox[] boxes) => (boxes[0], boxes[1], boxes[2]);

    /// <summary>
    /// Builds one card from the back to the front: icon, name, level badge, alert, then the lock
    /// cover over all of them. The parts on it give up their raycasts so that a press lands on the
    /// card, where AbilitySkillButton sits. The object name counts from 1 and the index from 0:
    /// index 0 is "skill_1".
    /// </summary>
    static SkillCardParts Card(SceneObject pool, UiBox place, int skill, TabManager_Ability tab)
    {
        var card = UiFactory.Panel(pool, "skill_" + (skill + 1), PanelStyle.Dark);
        card.Type = ImageType.Sliced;
        place.Apply(card.RectTransform);
        card.Owner.AddBehaviour<AbilitySkillButton>(b => (b.skillIndex, b.tabManager_Ability) = (skill, tab));
        var (iconPlace, namePlace) = Two(UiBox.Whole.Inset(8).Columns(Gap, 1, 1.4f));
        var icon = UiFactory.Image(card.Owner, "icon skill");
        iconPlace.Apply(icon.RectTransform);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var name = UiFactory.Label(card.Owner, "name", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        namePlace.Apply(name.RectTransform);
        name.RaycastTarget = false;
        var level = UiFactory.Image(card.Owner, "lv_skill", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        level.RaycastTarget = false;
        // The right half and then the lower half of the icon's place, so the level covers only a
        // quarter of the icon.
        iconPlace.Columns(0, 1, 1)[1].Rows(0, 1, 1)[1].Apply(level.RectTransform);
        var levelText = UiFactory.Label(level.Owner, "Text", "", UiTheme.SmallSize, UiTheme.TextDark);
        levelText.Bold = true;
        var alert = UiFactory.Image(card.Owner, "alert", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        alert.RaycastTarget = false;
        // The last eighth of the width and the top quarter of the height. It is made before the
        // lock cover, so a locked card hides it too.
        UiBox.Whole.Columns(0, 7, 1)[1].Rows(0, 1, 3)[0].Apply(alert.RectTransform);
        alert.Owner.SetActive(false);
        // A locked card shows the lock alone: the cover is the card's own panel, opaque, over all of it.
        var locked = UiFactory.Panel(card.Owner, "lock", PanelStyle.Dark);
        locked.RectTransform.Stretch();
        locked.RaycastTarget = false;
        var lockIcon = UiFactory.Image(locked.Owner, "Icon", ItemWindowArt.Lock);
        // The lock and its unlock line reuse the places of the icon and the name, so a locked card
        // keeps the same arrangement.
        iconPlace.Inset(14).Apply(lockIcon.RectTransform);
        lockIcon.RaycastTarget = false;
        var unlock = UiFactory.Label(locked.Owner, "Text", "", UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
        namePlace.Apply(unlock.RectTransform);
        locked.Owner.SetActive(false);
        var frame = UiFactory.Image(card.Owner, "img frame selecting", UiTheme.PanelSprite(PanelStyle.Parchment), UiTheme.Gold.WithAlpha(0.45f));
        frame.Type = ImageType.Sliced;
        frame.RectTransform.Stretch();
        frame.RaycastTarget = false;
        // Under the icon and the texts: it lights the card, not what is on it.
        frame.Owner.SetAsFirstSibling();
        frame.Owner.SetActive(false);
        return new SkillCardParts(card.Owner, icon, name, level.Owner, levelText, alert.Owner, locked.Owner, unlock, frame.Owner);
    }

    /// <summary>
    /// Takes its object name from TabManager_Ability.SlotName, so slot names have a single source.
    /// The size is fixed at 104 by 104 around the middle of its column, whatever the column's
    /// width.
    /// </summary>
    static SkillSlotParts Slot(SceneObject row, UiBox place, int t, TabManager_Ability tab)
    {
        var slot = UiFactory.Image(row, TabManager_Ability.SlotName(t), UiTheme.RoundButtonSprite(ButtonStyle.Grey), UiTheme.Background);
        place.Center(slot.RectTransform);
        slot.RectTransform.SizeDelta = new Vector2(104, 104);
        slot.Owner.AddBehaviour<AbilityUseButton>(b => (b.skillIndex, b.tabManager_Ability) = (t, tab));
        // The mask leaves 10 free on each side, so the icon is clipped to 84 by 84 inside the
        // round frame. The lock is a later child of the same mask and therefore lies over the
        // icon.
        var mask = UiFactory.Element("icon masker", slot.Owner);
        mask.Stretch(UiPadding.All(10));
        mask.Owner.AddBehaviour<RectMask>();
        var icon = UiFactory.Image(mask.Owner, "skill icon");
        icon.RectTransform.Stretch();
        icon.RaycastTarget = false;
        var locked = UiFactory.Image(mask.Owner, "lock", ItemWindowArt.Lock);
        locked.RectTransform.Stretch(UiPadding.All(16));
        locked.RaycastTarget = false;
        locked.Owner.SetActive(false);
        return new SkillSlotParts(icon, locked.Owner);
    }

    // ---- the passive page ----

    static (SceneObject Page, IReadOnlyList<PassiveButtonParts> Passives, Text Points, Button Reset) PassivePage(SceneObject panel, UiBox place, TabManager_Passive tab)
    {
        var page = UiFactory.Element("Panel tab passive", panel);
        place.Apply(page);
        var (list, footer) = Two(UiBox.Whole.Rows(Gap, 460, 64));
        var scroll = UiFactory.ScrollView(page.Owner, "Scroll View");
        list.Apply((RectTransform)scroll.Owner.Transform);
        var content = scroll.Content!;
        var passives = SkillStoreManager.instance?.Passives ?? [];
        // The highest layer plus one, because layers count from 0: layers 0, 0, 1 and 2 give 3
        // tiers and a content height of 336. An empty list counts as layer 0 and gives one tier. A
        // null entry is put in tier 0.
        var tiers = passives.Select(p => p?.skillLayer ?? 0).DefaultIfEmpty(0).Max() + 1;
        content.SizeDelta = new Vector2(0, tiers * PassiveRow);
        // Counts the passives already placed in each tier; skillLayer is used as the index, so it
        // must not be negative.
        var placed = new int[tiers];
        var buttons = new List<PassiveButtonParts>();
        for (var i = 0; i < passives.Count; i++)
        {
            var tier = passives[i]?.skillLayer ?? 0;
            // Uses the count before raising it, so the first four passives of a tier take columns
            // 0 to 3 in the order of the store.
            var column = placed[tier]++ % PassiveColumns;
            // A button is added for a null passive as well, so that position i in the list stays
            // the passive's index in the store.
            buttons.Add(PassiveButton(content.Owner, i, tier, column, passives[i]));
        }

        var points = UiFactory.Panel(page.Owner, "pn skill point", PanelStyle.Dark);
        points.Type = ImageType.Sliced;
        var (pointsPlace, resetPlace) = Two(footer.Columns(2 * Gap, 2, 1));
        pointsPlace.Apply(points.RectTransform);
        var (captionPlace, valuePlace) = Two(UiBox.Whole.Inset(new UiPadding(16, 16, 4, 4)).Columns(Gap, 3, 1));
        var caption = L.Translated(UiFactory.Label(points.Owner, "Caption", L.T("Passive points"), UiTheme.BodySize, UiTheme.TextLight, Alignment.Left), "Passive points");
        captionPlace.Apply(caption.RectTransform);
        var value = UiFactory.Label(points.Owner, "Text", "0", UiTheme.TitleSize, UiTheme.Gold, Alignment.Right);
        value.Bold = true;
        valuePlace.Apply(value.RectTransform);
        var reset = L.Translated(UiFactory.Button(page.Owner, "Button_Reset", L.T("Reset"), ButtonStyle.Red), "Reset");
        resetPlace.Apply(reset.RectTransform);
        // Only opens the question; the reset itself is bound to the Confirm button of the
        // confirmation box.
        reset.OnClick.AddListener(tab.OpenResetPassive);
        return (page.Owner, buttons, value, reset);
    }

    static PassiveButtonParts PassiveButton(SceneObject content, int i, int tier, int column, SkillData? skill)
    {
        var button = UiFactory.Button(content, "passive_" + i, "", ButtonStyle.Grey);
        var rt = button.RectTransform;
        // Anchored to the top edge of the content and to its quarter of the width, so the columns
        // follow the list's width: column 1 spans 0.25 to 0.5. With the pivot at the top, tier 2
        // starts at -2 * 112 - 6 = -230. The negative width delta leaves 12 free on each side.
        rt.SetAnchors(new Vector2(column / (float)PassiveColumns, 1), new Vector2((column + 1) / (float)PassiveColumns, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -tier * PassiveRow - 6);
        rt.SizeDelta = new Vector2(-2 * Gap, PassiveRow - 12);
        // Added without its manager and index; as long as passive_tab_manager is null, a tap does
        // nothing. The behaviour is returned in the parts so that both can be set through it.
        var behaviour = button.Owner.AddBehaviour<PassiveSkillButton>();
        // The passive's name and level have labels of their own, so the factory's caption is
        // removed. Clearing Label keeps the button from holding a destroyed object.
        SceneObject.DestroyNow(button.Label!.Owner);
        button.Label = null;
        var frame = UiFactory.Image(button.Owner, "frame", UiTheme.PanelSprite(PanelStyle.Parchment), UiTheme.Gold.WithAlpha(0.6f));
        frame.Type = ImageType.Sliced;
        // Negative padding lets the frame reach 4 beyond the button on every side. It is made
        // before the icon and the texts, so it lies under them.
        frame.RectTransform.Stretch(UiPadding.All(-4));
        frame.RaycastTarget = false;
        frame.Owner.SetActive(false);
        var (iconPlace, textPlace) = Two(UiBox.Whole.Inset(8).Columns(6, 1, 1.9f));
        var icon = UiFactory.Image(button.Owner, "img icon", skill?.skillIcon);
        iconPlace.Apply(icon.RectTransform);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var (namePlace, levelPlace) = Two(textPlace.Rows(0, 3, 2));
        var name = L.Translated(UiFactory.Label(button.Owner, "name", L.T(skill?.skillName ?? ""), UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left), skill?.skillName ?? "");
        namePlace.Apply(name.RectTransform);
        name.RaycastTarget = false;
        var level = UiFactory.Label(button.Owner, "level", "0/0", UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
        levelPlace.Apply(level.RectTransform);
        level.Bold = true;
        level.RaycastTarget = false;
        var locked = UiFactory.Image(button.Owner, "lock icon", ItemWindowArt.Lock);
        iconPlace.Inset(12).Apply(locked.RectTransform);
        locked.RaycastTarget = false;
        locked.Owner.SetActive(false);
        return new PassiveButtonParts(behaviour, frame.Owner, icon, level, locked.Owner);
    }

    /// <summary>
    /// Starts hidden and is returned as the object to show. Cancel merely hides it and spends
    /// nothing; Confirm leads to the passive tab's ResetPassiveSkillPoint.
    /// </summary>
    static SceneObject Confirmation(SceneObject panel, TabManager_Passive tab)
    {
        var box = UiFactory.Panel(panel, "Panel Reset passive point", PanelStyle.Dark);
        box.Type = ImageType.Sliced;
        UiBox.Whole.Centered(0.5f, 0.45f).Apply(box.RectTransform);
        var (textPlace, buttons) = Two(UiBox.Whole.Inset(24).Rows(Gap, 3, 1));
        const string Question = "Reset every passive skill? One Skill Reset Scroll is used and the points come back.";
        // Place returns the RectTransform, but L.Translated needs the label, so the Text is
        // fetched again from the same object. The constant serves as both the text to translate
        // and the key, which keeps the two identical.
        L.Translated(Place(UiFactory.Label(box.Owner, "Text", L.T(Question), UiTheme.BodySize, UiTheme.TextLight).RectTransform, textPlace).Owner.GetBehaviour<Text>()!, Question);
        var (yesPlace, noPlace) = Two(buttons.Columns(2 * Gap, 1, 1));
        var yes = L.Translated(UiFactory.Button(box.Owner, "Confirm", L.T("Confirm"), ButtonStyle.Green), "Confirm");
        yesPlace.Apply(yes.RectTransform);
        yes.OnClick.AddListener(tab.ResetPassiveSkillPoint);
        var no = L.Translated(UiFactory.Button(box.Owner, "Cancel", L.T("Cancel"), ButtonStyle.Grey), "Cancel");
        noPlace.Apply(no.RectTransform);
        no.OnClick.AddListener(() => box.Owner.SetActive(false));
        box.Owner.SetActive(false);
        return box.Owner;
    }

    // ---- the detail ----

    static (SkillDetailParts Detail, Button UpgradeAbility, Button UpgradePassive) Detail(SceneObject panel, UiBox place, TabManager_Ability ability,
        TabManager_Passive passive)
    {
        // One panel serves both pages. What differs between them is made twice in the same spot:
        // P1 and P2 fill the same area, and the two upgrade buttons share one place, so just one
        // of each pair should be active at a time.
        var detail = UiFactory.Panel(panel, "Panel Detail", PanelStyle.Dark);
        detail.Type = ImageType.Sliced;
        place.Apply(detail.RectTransform);
        var (top, requirement, details, bottom) = Four(UiBox.Whole.Inset(16).Rows(Gap / 2, 104, 26, 316, 60));

        var (iconPlace, namePlace) = Two(top.Columns(Gap, 104, 320));
        var frame = UiFactory.Image(detail.Owner, "Image", UiTheme.RoundButtonSprite(ButtonStyle.Grey), UiTheme.Background);
        iconPlace.Apply(frame.RectTransform);
        frame.PreserveAspect = true;
        var icon = UiFactory.Image(frame.Owner, "skill icon");
        icon.RectTransform.Stretch(UiPadding.All(10));
        var locked = UiFactory.Image(frame.Owner, "lock icon", ItemWindowArt.Lock);
        locked.RectTransform.Stretch(UiPadding.All(26));
        locked.Owner.SetActive(false);
        var (titlePlace, pipsPlace) = Two(namePlace.Rows(4, 2, 1));
        var name = UiFactory.Label(detail.Owner, "SkillName", "", UiTheme.TitleSize, UiTheme.Gold, Alignment.Left);
        name.Bold = true;
        titlePlace.Apply(name.RectTransform);
        var pips = UiFactory.Element("pn skill Level", detail.Owner);
        pipsPlace.Apply(pips);
        // Thirty equal shares with a gap of 2, one for each level. The loop below adds the pips
        // from left to right, so pip j stands for level j + 1.
        var pipPlaces = UiBox.Whole.Columns(2, Enumerable.Repeat(1f, 30).ToArray());
        var pipImages = new List<Image>();
        for (var j = 0; j < 30; j++)
        {
            var pip = UiFactory.Image(pips.Owner, "pip " + (j + 1), UiTheme.RoundButtonSprite(ButtonStyle.Gold));
            pipPlaces[j].Inset(new UiPadding(0, 0, 8, 8)).Apply(pip.RectTransform);
            pip.RaycastTarget = false;
            pipImages.Add(pip);
        }
        var require = UiFactory.Label(detail.Owner, "Require", "", UiTheme.SmallSize, UiTheme.TextLight.WithAlpha(0.8f), Alignment.Left);
        requirement.Apply(require.RectTransform);

        var area = UiFactory.Element("Details", detail.Owner);
        details.Apply(area);
        var p1 = UiFactory.Element("P1", area.Owner);
        p1.Stretch();
        var (description, stats) = Two(UiBox.Whole.Rows(Gap, 1, 2));
        // The description's content is dropped because the parts record has no place for it; the
        // contents of the stats and the buffs are kept for the pages.
        var (descriptionText, _) = TextScroll(p1.Owner, "Description", description);
        var (statsText, statsContent) = TextScroll(p1.Owner, "Passive Stats", stats);
        var p2 = UiFactory.Element("P2", area.Owner);
        p2.Stretch();
        var (buffsText, buffsContent) = TextScroll(p2.Owner, "Header", UiBox.Whole);
        p2.Owner.SetActive(false);

        var upgradeAbility = UiFactory.Button(detail.Owner, "Button Upgrade Ability", "", ButtonStyle.Green);
        // The middle three fifths of the bottom row. The passive button below is cut from the same
        // shares, so the button does not move when the page changes.
        bottom.Columns(0, 1, 3, 1)[1].Apply(upgradeAbility.RectTransform);
        upgradeAbility.OnClick.AddListener(ability.UpgradeAbililty);
        var upgradePassive = UiFactory.Button(detail.Owner, "Button Upgrade Passive", "", ButtonStyle.Green);
        bottom.Columns(0, 1, 3, 1)[1].Apply(upgradePassive.RectTransform);
        upgradePassive.OnClick.AddListener(passive.UpgradeSkill);
        var parts = new SkillDetailParts(icon, locked.Owner, name, pipImages, require, p1.Owner, descriptionText, statsText, statsContent,
            p2.Owner, buffsText, buffsContent);
        return (parts, upgradeAbility, upgradePassive);
    }

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);

    /// <summary>A scroll view "name/Scroll View/Viewport/Content/Text" whose text grows its content; returns
    /// the text and the content.</summary>
    static (Text Text, SceneObject Content) TextScroll(SceneObject parent, string name, UiBox place)
    {
        // The names set here form the path under which the text can be found. Rich text is turned
        // on, so markup in the strings is shown as styling and not as plain characters.
        var holder = UiFactory.Element(name, parent);
        place.Apply(holder);
        var scroll = UiFactory.ScrollList(holder.Owner, "Scroll View");
        ((RectTransform)scroll.Owner.Transform).Stretch();
        var text = UiFactory.Label(scroll.Content!.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.TopLeft);
        text.RaycastTarget = false;
        text.RichText = true;
        return (text, scroll.Content.Owner);
    }

    // ---- the lobby ----

    static void BindLobbyButton(SkillPanelManager shell)
    {
        // A scene without the lobby button leaves the shell unbound: skillBtnAlert stays null, and
        // the shell's Show skips a null badge.
        if (LobbyHud.Find(LobbyButtonPath) is not { } button) return;
        button.SetActive(true);
        button.GetBehaviour<Button>()?.OnClick.AddListener(shell.OpenWindow);
        shell.skillBtnAlert = LobbyHud.Find(LobbyAlertPath);
    }

    /// <summary>The one-time reset of the passives of old characters, with the notice it shows.</summary>
    static void ResetNotice(WindowShade layer, TabManager_Passive tab)
    {
        // Made on the layer and not inside the skill window, so the notice can appear while that
        // window is closed.
        var notice = UiFactory.Panel(layer.Owner, NoticeName);
        UiBox.Whole.Centered(0.42f, 0.36f).Apply(notice.RectTransform);
        var (textPlace, buttonPlace) = Two(UiBox.Whole.Inset(28).Rows(Gap, 3, 1));
        const string Text = "Your passive skills were reset with this update. Your points are back: spend them in the skill window.";
        textPlace.Apply(L.Translated(UiFactory.Label(notice.Owner, "Text", L.T(Text), UiTheme.BodySize, UiTheme.TextDark), Text).RectTransform);
        var ok = L.Translated(UiFactory.Button(notice.Owner, "Close", L.T("Close"), ButtonStyle.Green), "Close");
        buttonPlace.Columns(0, 1, 1, 1)[1].Apply(ok.RectTransform);
        ok.OnClick.AddListener(() => notice.Owner.SetActive(false));
        notice.Owner.SetActive(false);
        layer.Watch(notice.Owner);
        // The check runs on a scene object of its own. Both fields are set as the behaviour is
        // added, and SetStart comes last, when the notice is hidden and watched and Build has
        // finished wiring the passive tab.
        var fix = new SceneObject("Passive Skill Fix").AddBehaviour<NewUpdatePassiveSkillFixScript>(f => (f.warningWindow, f.passiveSkill) = (notice.Owner, tab));
        fix.SetStart();
    }
}
