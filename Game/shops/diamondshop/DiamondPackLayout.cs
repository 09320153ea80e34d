using System.Globalization;
using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Game.shops.ads;
using Game.shops.purchases;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shops.diamondshop;

/// <summary>
/// The diamond tab's seven packs, in a grid of cards "Pack 0" to "Pack 6" (the names of their buttons'
/// actions, "Buy60" to "Buy6000", in that order): the pack's diamonds drawn as a heap that grows with the
/// pack, the diamonds it credits, and a green button "Buy" with the store's price; after them the free-diamond
/// card "Free Diamond", whose gold button plays a video for 5 diamonds and reads the videos left today ("n/10").
/// </summary>
public static class DiamondPackLayout
{
    static readonly System.Numerics.Vector2 CellSize = new(196, 232);

    /// <summary>What the layout made: the packs' tab and the free-diamond button.</summary>
    public sealed record Parts(Frame_Diamond Packs, ADS_Reward FreeDiamond, Button Watch);

    public static Parts Build(SceneObject panel)
    {
        var content = ShopCardLayout.Grid(panel, "Packs", UiBox.Whole, CellSize, 4);
        var labels = new Text[Frame_Diamond.Packs.Count];
        var buttons = new Button[Frame_Diamond.Packs.Count];
        for (var i = 0; i < Frame_Diamond.Packs.Count; i++)
        {
            var card = UiFactory.Panel(content, "Pack " + i.ToString(CultureInfo.InvariantCulture), PanelStyle.Parchment);
            card.RectTransform.SizeDelta = CellSize;
            var (heapPlace, amountPlace, buyPlace) = ProgressionLayout.Three(UiBox.Whole.Inset(12).Rows(6, 4, 1.4f, 1.6f));
            Heap(card.Owner, heapPlace, i);
            var credited = StoreProductGrants.Of(Frame_Diamond.Packs[i].ToString())?.diamonds ?? 0;
            var amount = ProgressionLayout.Text(card.Owner, "Amount", credited.ToString("N0", CultureInfo.InvariantCulture), amountPlace, UiTheme.TitleSize, UiTheme.TextDark);
            amount.Bold = true;
            var buy = UiFactory.Button(card.Owner, "Buy", "", ButtonStyle.Green);
            buyPlace.Apply(buy.RectTransform);
            (labels[i], buttons[i]) = (buy.Label!, buy);
        }
        var frame = panel.AddBehaviour<Frame_Diamond>(f =>
        {
            (f.text_60, f.text_240, f.text_480, f.text_900) = (labels[0], labels[1], labels[2], labels[3]);
            (f.text_1800, f.text_3600, f.text_6000) = (labels[4], labels[5], labels[6]);
        });
        Action[] buys = [frame.Buy60, frame.Buy240, frame.Buy480, frame.Buy900, frame.Buy1800, frame.Buy3600, frame.Buy6000];
        for (var i = 0; i < buttons.Length; i++) buttons[i].OnClick.AddListener(buys[i]);
        var (reward, watch) = FreeDiamond(panel, content);
        return new Parts(frame, reward, watch);
    }

    /// <summary>The free-diamond card: one diamond, "+5", and the gold button with the videos left.</summary>
    static (ADS_Reward, Button) FreeDiamond(SceneObject panel, SceneObject content)
    {
        var card = UiFactory.Panel(content, "Free Diamond", PanelStyle.Parchment);
        card.RectTransform.SizeDelta = CellSize;
        var (heapPlace, amountPlace, watchPlace) = ProgressionLayout.Three(UiBox.Whole.Inset(12).Rows(6, 4, 1.4f, 1.6f));
        Heap(card.Owner, heapPlace, 0);
        var amount = ProgressionLayout.Text(card.Owner, "Amount", "+" + VideoRewardOperation.Diamonds.ToString(CultureInfo.InvariantCulture), amountPlace, UiTheme.TitleSize, UiTheme.TextDark);
        amount.Bold = true;
        var watch = UiFactory.Button(card.Owner, "Watch", "", ButtonStyle.Gold);
        watchPlace.Apply(watch.RectTransform);
        var reward = panel.AddBehaviour<ADS_Reward>(r => (r.freeDiamondBTN, r.countText) = (card.Owner, watch.Label));
        watch.OnClick.AddListener(reward.ShowADS);
        return (reward, watch);
    }

    /// <summary>The diamonds of each row of a heap, top to bottom, by pack: one for the first, six in a pyramid for the largest.</summary>
    static readonly int[][] Heaps = [[1], [2], [1, 2], [1, 3], [2, 3], [1, 2, 3], [1, 2, 3]];

    static void Heap(SceneObject card, UiBox place, int pack)
    {
        var heap = UiFactory.Element("Heap", card);
        place.Apply(heap);
        var rows = Heaps[Math.Min(pack, Heaps.Length - 1)];
        var widest = rows.Max();
        var rowBoxes = UiBox.Whole.Rows(0, [.. rows.Select(_ => 1f)]);
        for (var r = 0; r < rows.Length; r++)
            foreach (var cell in rowBoxes[r].Centered(rows[r] / (float)widest, 1f).Columns(0, [.. Enumerable.Repeat(1f, rows[r])]))
            {
                var gem = UiFactory.Image(heap.Owner, "Diamond", ShellArt.Diamond);
                gem.RaycastTarget = false;
                gem.PreserveAspect = true;
                cell.Apply(gem.RectTransform);
            }
    }
}
