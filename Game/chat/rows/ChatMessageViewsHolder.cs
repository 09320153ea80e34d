using System.Globalization;
using Game.art.emoji;
using Game.chat.emoji;
using Game.chat.messages;
using Game.items;
using Game.shell.language;
using Game.shell.signin;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Text;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.rows;

/// <summary>
/// The row of one chat message. The author line marks the player's own name (the same uid on the same game
/// server) in gold and a GM's name with a red "GM" in front; a VIP badge stands before it. Then the message:
/// its text (a GM's in yellow), the shared item's card glowing by its rolled options, or the emoji. The marks
/// are the game's markup; a name or text inside them shows exactly as it was sent, tags and all. Rows are
/// reused for other messages, so every binding sets every part: a badge past the last one, an item the
/// catalogue lacks and an emoji the chat lacks show as none or as the unknown mark, never as what the row
/// showed before.
/// </summary>
public sealed class ChatMessageViewsHolder(ChatMessageList list) : ListRow<ChatData>
{
    public const string OwnColor = "#FFE700";
    public const string GMColor = "#FF3333";
    public const string GMTextColor = "#FFFF33";
    public const string UnknownItemText = "Unknown item";

    /// <summary>The band's tint for a text, an emoji and an item without rolled options.</summary>
    public static readonly Color PlainTint = new(1, 1, 1, 0.2f);

    public const float GlowAlpha = 0.45f;

    public Text? name_txt;
    public Text? text;
    ContentSizeFitter? contentSizeFitter;
    public VerticalLayoutGroup? _RootLayoutGroup;
    public VerticalLayoutGroup? _MessageContentLayoutGroup;
    public int paddingAtIconSide;
    public int paddingAtOtherSide;
    ChatRowParts? views;

    public ContentSizeFitter? CSF => contentSizeFitter;

    /// <summary>The parts of the row, as its layout made them.</summary>
    public ChatRowParts Views => views!;

    public override void CollectViews()
    {
        views = Root.Owner.GetParts<ChatRowParts>() ?? throw new InvalidOperationException("A chat row is made from the chat row template.");
        _RootLayoutGroup = views.RootLayout;
        paddingAtIconSide = (int)_RootLayoutGroup.Padding.Right;
        paddingAtOtherSide = (int)_RootLayoutGroup.Padding.Left;
        contentSizeFitter = views.Fitter;
        contentSizeFitter.Enabled = false;
        _MessageContentLayoutGroup = views.TextLayout;
        text = views.Text;
        name_txt = views.Name;
        views.NameTap.OnClick.AddListener(views.NameButton.ClickButton);
    }

    public override void MarkForMeasure()
    {
        if (contentSizeFitter != null) contentSizeFitter.Enabled = true;
    }

    public override void UnmarkForMeasure()
    {
        if (contentSizeFitter != null) contentSizeFitter.Enabled = false;
    }

    public override void UpdateFromModel(ChatData model)
    {
        var v = Views;
        name_txt!.Content = AuthorLine(model);
        v.NameButton.userID = model.id;
        v.NameButton.server = model.server;
        var badge = model.vip >= 1 && model.vip <= list.vipImages.Length ? list.vipImages[model.vip - 1] : null;
        v.VipBadge.Owner.SetActive(badge != null);
        v.VipBadge.Sprite = badge;

        v.TextPanel.SetActive(model.type == ChatData.Text);
        v.ItemCard.SetActive(model.type == ChatData.Item);
        v.EmojiPanel.SetActive(model.type == ChatData.Emoji);
        v.Root.Color = PlainTint;
        switch (model.type)
        {
            case ChatData.Text:
                v.TextEmoji.SourceText = model.isGM ? Colored(GMTextColor, model.msg) : RichTextParser.Literal(model.msg);
                break;
            case ChatData.Item:
                ShowItem(v, model.msg);
                break;
            case ChatData.Emoji:
                ShowEmoji(v, model.msg);
                break;
        }

        text!.Alignment = Alignment.Left;
        _RootLayoutGroup!.ChildAlignment = Alignment.Left;
        _RootLayoutGroup.Padding = _RootLayoutGroup.Padding with { Left = paddingAtIconSide, Right = paddingAtOtherSide };
    }

    /// <summary>"[name]", the own name in gold, a GM's as a red "GM" and the name in red; the name itself literal.</summary>
    public static string AuthorLine(ChatData model)
    {
        if (model.isGM) return "<color=" + GMColor + "><b>GM</b></color> [" + Colored(GMColor, model.name) + "]";
        return "[" + (IsOwn(model) ? Colored(OwnColor, model.name) : RichTextParser.Literal(model.name)) + "]";
    }

    /// <summary>The message is the signed-in player's: their uid on the game server they play.</summary>
    public static bool IsOwn(ChatData model) =>
        model.id.Length > 0 && model.id == ServiceRegistry.SignIn.Uid && model.server == Online_Login.ServerIndex;

    static string Colored(string color, string literal) => "<color=" + color + ">" + RichTextParser.Literal(literal) + "</color>";

    static void ShowItem(ChatRowParts v, string itemString)
    {
        var item = ItemPoolManager.instance?.GetItemByString(itemString);
        v.ItemDetails.item = item;
        v.ItemCount.Owner.SetActive(item != null);
        if (item == null)
        {
            v.ItemIcon.Sprite = EmojiArt.Unknown;
            v.ItemIcon.Color = Color.White;
            v.ItemName.Content = L.T(UnknownItemText);
            return;
        }
        ItemLook.ShowIcon(v.ItemIcon, item);
        v.ItemName.RichText = false;
        v.ItemName.Content = item.GetItemName();
        v.ItemCount.Content = "x" + item.count.ToString(CultureInfo.InvariantCulture);
        var options = item.itemOptionDataList.Count;
        if (options is >= 1 and <= 4) v.Root.Color = ItemLook.Glow(options - 1).WithAlpha(GlowAlpha);
    }

    static void ShowEmoji(ChatRowParts v, string msg)
    {
        var index = int.TryParse(msg, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < v.Emojis.Count ? n : -1;
        for (var i = 0; i < v.Emojis.Count; i++) v.Emojis[i].SetActive(i == index);
        v.EmojiUnknown.SetActive(index < 0);
    }
}
