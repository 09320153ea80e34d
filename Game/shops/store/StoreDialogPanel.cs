using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Store;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shops.store;

/// <summary>
/// The store stand-in's payment sheet: while the local store asks to confirm a purchase, a box over the busy
/// overlay names the product and its price and offers to pay or to cancel. A real store draws its own sheet,
/// so with another store nothing shows here.
/// </summary>
public class StoreDialogPanel : Behaviour
{
    public const string CanvasName = "Store Dialog";

    /// <summary>Over the top-up overlay that waits for the store, under the message box.</summary>
    public const int Order = ShellScreens.OverlayOrder + 50;

    public SceneObject? window;
    public Text? product;

    PurchaseDialog? open;
    LocalStore? store;

    protected override void OnEnabled()
    {
        if (ServiceRegistry.Store is not LocalStore local) return;
        store = local;
        local.Dialogs.Asked += Show;
        if (local.Dialogs.Current is { IsOpen: true } waiting) Show(waiting);
    }

    protected override void OnDisabled()
    {
        if (store != null) store.Dialogs.Asked -= Show;
        store = null;
    }

    void Show(PurchaseDialog dialog)
    {
        open = dialog;
        if (product != null) product.Content = (dialog.Product.Title.Length > 0 ? dialog.Product.Title : dialog.Product.Id) + "\n" + dialog.Product.LocalizedPrice;
        window?.SetActive(true);
    }

    public void Pay() => Answer(d => d.Confirm());

    public void Cancel() => Answer(d => d.Decline());

    void Answer(Action<PurchaseDialog> answer)
    {
        if (open != null) answer(open);
        open = null;
        window?.SetActive(false);
    }

    /// <summary>The sheet on a canvas of its own, hidden until the store asks.</summary>
    public static StoreDialogPanel Build()
    {
        var canvas = UiFactory.Canvas(CanvasName, Order);
        canvas.ShowWholeReference = true;
        var root = UiFactory.Element("Sheet", canvas.Owner);
        root.Stretch();
        root.Owner.AddBehaviour<Image>(i => i.Color = ShellScreens.Dim);
        var parts = UiFactory.Window(root.Owner, "Payment", L.T("Store"), UiBox.Whole.Centered(0.4f, 0.42f));
        L.Translated(parts.Title, "Store");
        var rows = UiBox.Whole.Rows(12, 2, 1);
        var text = UiFactory.Label(parts.Content.Owner, "Product", "", UiTheme.BodySize, UiTheme.TextDark);
        text.Wrap = true;
        rows[0].Apply(text.RectTransform);
        var pay = L.Translated(UiFactory.Button(parts.Content.Owner, "Pay", L.T("Pay"), ButtonStyle.Green), "Pay");
        var cancel = L.Translated(UiFactory.Button(parts.Content.Owner, "Cancel", L.T("Cancel"), ButtonStyle.Red), "Cancel");
        rows[1].PlaceRow(12, pay.RectTransform, cancel.RectTransform);
        root.Owner.SetActive(false);
        var panel = canvas.Owner.AddBehaviour<StoreDialogPanel>(p =>
        {
            p.window = root.Owner;
            p.product = text;
        });
        pay.OnClick.AddListener(panel.Pay);
        cancel.OnClick.AddListener(panel.Cancel);
        parts.Close.OnClick.AddListener(panel.Cancel);
        return panel;
    }
}
