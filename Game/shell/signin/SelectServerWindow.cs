using System.Globalization;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.shell.signin;

/// <summary>
/// The server picker of the login scene: a card per land on the left, the land's servers (up to 30, made
/// with the scene) on the right. Picking a server sets it on the login controller and closes the picker.
/// </summary>
public class SelectServerWindow : Behaviour
{
    public SceneObject? window;
    public Online_Login? onlineLogin;

    /// <summary>The land card template (a button whose label is the land's name).</summary>
    public Button? leftCard;

    public SceneObject? leftContent;

    /// <summary>Holds exactly 30 server buttons, <see cref="serverButtons"/>.</summary>
    public SceneObject? rightContent;

    /// <summary>The server buttons the layout made, in their order in <see cref="rightContent"/>.</summary>
    public IReadOnlyList<Button> serverButtons = [];

    public Sprite? normal;
    public Sprite? select;

    /// <summary>The land listed on the right; −1 until the picker first opens.</summary>
    public int dummySelect = -1;

    readonly List<Button> cards = [];

    public void OpenWindow()
    {
        if (Online_Login.NumServer <= 0) return;
        window?.SetActive(true);
        UpdateWindow();
    }

    public void CloseWindow() => window?.SetActive(false);

    public void UpdateWindow()
    {
        foreach (var card in cards) SceneObject.Destroy(card.Owner);
        cards.Clear();
        dummySelect = (int)Math.Ceiling((Online_Login.ServerIndex + 1) / (double)Online_Login.ServersPerLand) - 1;
        var lands = (int)Math.Ceiling(Online_Login.NumServer / (double)Online_Login.ServersPerLand);
        for (var land = 0; land < lands && leftCard != null && leftContent != null; land++)
        {
            var card = SceneObject.Instantiate(leftCard.Owner, leftContent).GetBehaviour<Button>()!;
            card.Owner.Name = "Land " + land.ToString(CultureInfo.InvariantCulture);
            card.Owner.SetActive(true);
            card.Label?.Content = Online_Login.LandName(land);
            var picked = land;
            card.OnClick.AddListener(() => SelectLedt(picked));
            cards.Add(card);
        }
        UpdateAndSelectCard(false);
    }

    public void UpdateAndSelectCard(bool updateLeft)
    {
        for (var land = 0; land < cards.Count; land++)
            Face(cards[land], land == dummySelect);
        for (var i = 0; i < serverButtons.Count; i++)
        {
            var b = serverButtons[i];
            var shown = i < Online_Login.NumServer - Online_Login.ServersPerLand * dummySelect;
            b.Owner.SetActive(shown);
            if (!shown) continue;
            b.Label?.Content = "Server " + (i + 1).ToString("000", CultureInfo.InvariantCulture);
            var index = Online_Login.ServersPerLand * dummySelect + i;
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(() => SelectRight(index));
            Face(b, index == Online_Login.ServerIndex);
        }
    }

    void Face(Button button, bool selected)
    {
        if (button.TargetGraphic is Image face && (selected ? select : normal) is { } sprite) face.Sprite = sprite;
    }

    /// <summary>Shows the servers of a land.</summary>
    public void SelectLedt(int index)
    {
        dummySelect = index;
        UpdateAndSelectCard(true);
    }

    /// <summary>Picks a server by its global index.</summary>
    public void SelectRight(int index)
    {
        onlineLogin?.SelectServer(index);
        UpdateAndSelectCard(true);
        CloseWindow();
    }
}
