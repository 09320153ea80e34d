using System.Numerics;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.social.friends;

/// <summary>
/// Builds the friends window on a window canvas: the two tabs (friends, requests) with their badges, the two
/// pages with their lists of cards, and under them the player's own id beside the field for a friend's id and
/// its add button. A friend card holds the profile button, the name, the level and the send and collect
/// buttons; a request card the profile button, the name, the level and the accept and decline buttons. The
/// window's behaviour sits on a holder that stays active, so its listeners follow the lists while it is closed.
/// </summary>
public static class FriendWindowsLayout
{
    public const string ObjectName = "Friends";

    const float Gap = 12;
    const float CardHeight = 84;

    public static FriendWindows Build(SceneObject canvas)
    {
        var holder = UiFactory.Element(ObjectName, canvas);
        holder.Stretch();
        var frame = UiFactory.Window(holder.Owner, "Window", L.T("Friends"), UiBox.Whole.Centered(0.8f, 0.84f));
        L.Translated(frame.Title, "Friends");
        frame.Root.SetActive(false);
        var body = frame.Content.Owner;
        var (tabsPlace, pagesPlace, addPlace) = Three(UiBox.Whole.Rows(Gap, 1, 6, 1));

        var tabPlaces = tabsPlace.Columns(Gap, 1, 1, 2);
        var tab1 = Tab(body, "Tab Friends", "Friends", tabPlaces[0], out var giftAlert);
        var tab2 = Tab(body, "Tab Requests", "Requests", tabPlaces[1], out var requestAlert);
        var (page1, content1) = Page(body, "Friend List", pagesPlace);
        var (page2, content2) = Page(body, "Request List", pagesPlace);

        var (idPlace, inputPlace, buttonPlace) = Three(addPlace.Columns(Gap, 3, 3, 1));
        var ownId = UiFactory.Label(body, "Own Id", "", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left);
        ownId.RichText = false;
        idPlace.Apply(ownId.RectTransform);
        var input = UiFactory.InputField(body, "Friend Id", L.T("User ID"));
        inputPlace.Apply(input.RectTransform);
        var add = L.Translated(UiFactory.Button(body, "Add", L.T("Add"), ButtonStyle.Green), "Add");
        buttonPlace.Apply(add.RectTransform);

        var window = holder.Owner.AddBehaviour<FriendWindows>(w =>
        {
            w.window = frame.Root;
            w.tab1 = tab1;
            w.tab2 = tab2;
            w.objTab1 = page1;
            w.objTab2 = page2;
            w.card_1 = Card(content1, "Friend Card", "Send", "Collect");
            w.card_2 = Card(content2, "Request Card", "Accept", "Decline");
            w.content1 = content1;
            w.content2 = content2;
            w.gift_alert = giftAlert;
            w.request_alert = requestAlert;
            w.uid_input = input;
            w.ownIdText = ownId;
        });
        frame.Close.OnClick.AddListener(window.CloseWindow);
        tab1.OnClick.AddListener(() => window.UpdateWindow(0));
        tab2.OnClick.AddListener(() => window.UpdateWindow(1));
        add.OnClick.AddListener(window.AddFriendByID);
        return window;
    }

    /// <summary>A page tab: a gold button with its red badge at the upper right, hidden.</summary>
    static Button Tab(SceneObject parent, string name, string key, UiBox place, out SceneObject alert)
    {
        var tab = L.Translated(UiFactory.Button(parent, name, L.T(key), ButtonStyle.Gold), key);
        place.Apply(tab.RectTransform);
        var badge = UiFactory.Image(tab.Owner, "Alert", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RaycastTarget = false;
        UiBox.Whole.Columns(0, 5, 1)[1].Rows(0, 1, 2)[0].Apply(badge.RectTransform);
        badge.Owner.SetActive(false);
        alert = badge.Owner;
        return tab;
    }

    /// <summary>A page filling its place, holding a list that stacks its cards.</summary>
    static (SceneObject Page, SceneObject Content) Page(SceneObject parent, string name, UiBox place)
    {
        var page = UiFactory.Element(name, parent);
        place.Apply(page);
        var list = UiFactory.ScrollList(page.Owner, "Cards");
        ((RectTransform)list.Owner.Transform).Stretch();
        list.Content!.Owner.GetBehaviour<VerticalLayoutGroup>()!.ControlChildHeight = false;
        page.Owner.SetActive(false);
        return (page.Owner, list.Content.Owner);
    }

    /// <summary>A card template (hidden): the profile button, the name, the level and the page's two buttons, in a
    /// row; it holds its parts, and so does each copy.</summary>
    static SceneObject Card(SceneObject list, string name, string first, string second)
    {
        var card = UiFactory.Panel(list, name);
        card.RectTransform.SizeDelta = new Vector2(0, CardHeight);
        var index = card.Owner.AddBehaviour<FriendIndex>();
        var places = UiBox.Whole.Inset(Gap / 2).Columns(Gap, 1.4f, 3, 1.2f, 1.6f, 1.6f);
        var profile = Button(card.Owner, "Profile", "Profile", ButtonStyle.Gold, places[0]);
        var nameText = UiFactory.Label(card.Owner, "Name", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        nameText.Bold = true;
        nameText.RichText = false;
        places[1].Apply(nameText.RectTransform);
        var level = UiFactory.Label(card.Owner, "Level", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        places[2].Apply(level.RectTransform);
        var one = Button(card.Owner, first, first, ButtonStyle.Green, places[3]);
        var two = Button(card.Owner, second, second, first == "Send" ? ButtonStyle.Gold : ButtonStyle.Red, places[4]);
        card.Owner.HoldParts(new FriendCardParts(card.Owner, index, profile, nameText, level, one, two));
        card.Owner.SetActive(false);
        return card.Owner;
    }

    static Button Button(SceneObject parent, string name, string key, ButtonStyle style, UiBox place)
    {
        var button = L.Translated(UiFactory.Button(parent, name, L.T(key), style), key);
        place.Apply(button.RectTransform);
        return button;
    }

    static (UiBox, UiBox, UiBox) Three(UiBox[] boxes) => (boxes[0], boxes[1], boxes[2]);
}
