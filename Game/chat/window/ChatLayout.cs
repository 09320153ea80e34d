/*
 * Creates the chat's widgets through UiFactory, places them by shares of a UiBox and returns them
 * with no listener attached; ChatWindowLayout and ChatSender add those. No state is kept between
 * calls, so the public and guild pages get separate widgets from the same methods. Creation order
 * matters, since a later sibling draws over an earlier one. Busy panels and pickers start hidden:
 * ChatSceneEntry shows the public list's busy panel, and ChatSender toggles the pickers.
 */
using System.Numerics;
using Game.art.emoji;
using Game.chat.messages;
using Game.chat.pickers;
using Game.chat.rows;
using Game.items;
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.chat.window;

/// <summary>
/// The pieces the chat's window and overlay are built from, each placed by the caller in a <see cref="UiBox"/>:
/// a message list over a dark panel with its busy panel, a sender's input row, the item and emoji pickers, and
/// tab toggles.
/// </summary>
public static class ChatLayout
{
    public const float Gap = 10;

    /// <summary>The most characters the chat's input fields take.</summary>
    public const int InputLimit = Game.chat.guards.ChatGuards.MaxTextLength;

    /// <summary>A message list over a dark panel, with the busy panel over it (hidden; its text returned).</summary>
    public static (ChatMessageList List, SceneObject Loading, Text LoadingText) MessageList(SceneObject parent, string name, UiBox place, SceneObject rowTemplate, bool withScrollbar = true)
    {
        var back = UiFactory.Panel(parent, name, PanelStyle.Dark);
        place.Apply(back.RectTransform);
        var scroll = UiFactory.ScrollView(back.Owner, "Scroll View", withScrollbar: withScrollbar);
        ((RectTransform)scroll.Transform).Stretch(UiPadding.All(6));
        // The scroll view's own image goes clear so that the dark panel behind it shows.
        scroll.Owner.GetBehaviour<Image>()!.Color = Color.Clear;
        var list = scroll.Owner.AddBehaviour<ChatMessageList>(l =>
        {
            l.RowTemplate = rowTemplate;
            l.Spacing = 6;
            l.Padding = UiPadding.All(4);
            l.EstimatedRowHeight = 60;
            l.vipImages = Game.art.badges.VipBadgeArt.Badges;
        });
        // Made after the scroll view under the same panel, so it covers the messages while shown.
        // Its label starts empty and is returned, so a feed can set the text.
        var loading = UiFactory.Panel(back.Owner, "Loading", PanelStyle.Dark);
        loading.RectTransform.Stretch();
        var text = UiFactory.Label(loading.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextLight);
        loading.Owner.SetActive(false);
        return (list, loading.Owner, text);
    }

    /// <summary>The input row: the field, then the item, emoji and send buttons.</summary>
    public static ChatInputParts InputRow(SceneObject parent, UiBox place)
    {
        var row = UiFactory.Element("Input", parent);
        place.Apply(row);
        var cells = UiBox.Whole.Columns(Gap, 6, 1, 1, 2);
        // The limit is ChatGuards.MaxTextLength, so a change there moves this field's limit too.
        // The placeholder takes its text from L.T and its key through L.Translated, so both calls
        // need the same string.
        var field = UiFactory.InputField(row.Owner, "InputField", L.T("Say something"), InputLimit);
        L.Translated((Text)field.Placeholder!, "Say something");
        cells[0].Apply((RectTransform)field.Transform);
        var item = UiFactory.IconButton(row.Owner, "Item", Game.art.items.ItemIcons.Find("Icon/SM0005"), ButtonStyle.Gold);
        cells[1].Center(item.RectTransform);
        var emoji = UiFactory.IconButton(row.Owner, "Emoji", EmojiArt.Still(0), ButtonStyle.Gold);
        cells[2].Center(emoji.RectTransform);
        var send = L.Translated(UiFactory.Button(row.Owner, "Send", L.T("Send"), ButtonStyle.Green), "Send");
        cells[3].Apply(send.RectTransform);
        return new ChatInputParts(field, item, emoji, send);
    }

    /// <summary>The item and emoji pickers over <paramref name="place"/>, both hidden.</summary>
    public static ChatPickers Pickers(SceneObject parent, UiBox place)
    {
        var items = UiFactory.Panel(parent, "Item Picker", PanelStyle.Parchment);
        place.Apply(items.RectTransform);
        var scroll = UiFactory.ScrollView(items.Owner, "Scroll View");
        ((RectTransform)scroll.Transform).Stretch(UiPadding.All(Gap));
        var content = scroll.Content!;
        // Ten columns of 72 with gaps and padding of 10 need 10*72 + 9*10 + 2*10 = 830 units
        // across. The 60 slots then fill six rows, 6*72 + 5*10 + 2*10 = 502 high, and the fitter
        // below gives the content that height so it can scroll.
        content.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(72, 72);
            g.Spacing = new Vector2(Gap, Gap);
            g.Padding = UiPadding.All(Gap);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 10;
        });
        content.Owner.AddBehaviour<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var views = new List<SlotObject>();
        // PickerSlots is also the length of ChatSender's inventorySlot array, and SetupInventory
        // pairs view k with bag place k, so both the count and the order of these views matter.
        for (var i = 0; i < Game.chat.sending.ChatSender.PickerSlots; i++)
        {
            var view = SlotCellLayout.Build(content.Owner, SlotWindowType.None, 72, withLock: false);
            view.isChatItem = true;
            view.canDrag = false;
            views.Add(view);
        }
        items.Owner.SetActive(false);

        var emoji = UiFactory.Panel(parent, "Emoji Picker", PanelStyle.Parchment);
        place.Apply(emoji.RectTransform);
        var title = L.Translated(UiFactory.Label(emoji.Owner, "Title", L.T("Emoji"), UiTheme.BodySize, UiTheme.TextDark), "Emoji");
        var (titlePlace, gridPlace) = (UiBox.Whole.Inset(Gap).Rows(Gap, 1, 8)[0], UiBox.Whole.Inset(Gap).Rows(Gap, 1, 8)[1]);
        titlePlace.Apply(title.RectTransform);
        var grid = UiFactory.Element("Buttons", emoji.Owner);
        gridPlace.Apply(grid);
        var buttons = new List<Button>();
        // EmojiCount must be a multiple of five, because the division drops the remainder: a count
        // of 22 would give 4 * 5 = 20 cells, and cells[20] would run past the end.
        var cells = UiBox.Whole.Grid(ChatData.EmojiCount / 5, 5, Gap);
        for (var i = 0; i < ChatData.EmojiCount; i++)
        {
            var button = UiFactory.IconButton(grid.Owner, "Emoji " + i, EmojiArt.Still(i), ButtonStyle.Gold, 56);
            cells[i].Center(button.RectTransform);
            // The position in this list is the emoji's number: ChatSender.OpenPickEmojii gives
            // button i a listener that sends emoji i.
            buttons.Add(button);
        }
        // Starts inactive because OpenPickEmojii reads ActiveSelf to choose between showing and
        // hiding, so the first tap opens the picker.
        emoji.Owner.SetActive(false);
        return new ChatPickers(items.Owner, views, emoji.Owner, buttons);
    }

    /// <summary>A tab: a gold face, green while on, with a translated label; in a group, so one is on.</summary>
    public static Toggle Tab(SceneObject parent, string name, string key, UiBox place, ToggleGroup group)
    {
        var tab = UiFactory.Element(name, parent);
        place.Apply(tab);
        var face = UiFactory.Image(tab.Owner, "Face", UiTheme.ButtonSprite(ButtonStyle.Gold));
        face.Type = ImageType.Sliced;
        face.PreserveAspect = false;
        face.RectTransform.Stretch();
        // The green image lies over the gold face and is the toggle's checkmark, so it shows while
        // the tab is on. It and the label ignore pointer hits, which leaves the face to take them.
        var on = UiFactory.Image(face.Owner, "Selected", UiTheme.ButtonSprite(ButtonStyle.Green));
        on.Type = ImageType.Sliced;
        on.PreserveAspect = false;
        on.RaycastTarget = false;
        on.RectTransform.Stretch();
        var label = L.Translated(UiFactory.Label(tab.Owner, "Label", L.T(key), UiTheme.BodySize, UiTheme.TextDark), key);
        label.Bold = true;
        label.RaycastTarget = false;
        return tab.Owner.AddBehaviour<Toggle>(t =>
        {
            t.TargetGraphic = face;
            t.Checkmark = on;
            t.Group = group;
        });
    }
}
