using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.shops.mall;

/// <summary>
/// One mall bundle as the window shows it: its name, VIP points, price tier and lines, the card icon of the
/// built pages and, on the resale page, the labels, buy button and sold-out mark of its own card.
/// </summary>
public sealed class MallData
{
    public string name = "";
    public int VIP;
    public Mall_Option_Price price;
    public List<MallItemData> itemList = [];
    public Text? nameText;
    public Text? priceText;
    public Text? VIPText;
    public Button? buyButton;

    /// <summary>The resale card's sold-out mark, beside its buy button.</summary>
    public SceneObject? soldOut;

    public Sprite? packIcon;
}
