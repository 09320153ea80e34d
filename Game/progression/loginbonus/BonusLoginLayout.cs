using System.Globalization;
using Game.progression.quests;
using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.progression.loginbonus;

/// <summary>
/// Builds the login bonus on the lobby's window layer: seven day cards side by side, each a button with its
/// day, the glow that pulses while the day can be claimed, the day's rewards, the claim hint, the rim, the
/// lock cover and the claimed mark, in that order; the window gets them as <see cref="BonusLoginParts"/>. It
/// also shows the lobby's seven-day button with its fire mark and its rocking, and binds it to the window.
/// </summary>
public static class BonusLoginLayout
{
    public const string ObjectName = "Login Bonus Window";

    public static BonusLoginWindow Build(SceneObject canvas, QuestData? days)
    {
        var (holder, parts) = Window(canvas, ObjectName, "7 Days", UiBox.Whole.Centered(0.92f, 0.7f));
        var content = UiFactory.Element("Days", parts.Content.Owner);
        content.Stretch();
        var places = UiBox.Whole.Columns(Gap, Enumerable.Repeat(1f, BonusLoginWindow.Days).ToArray());
        var cards = Enumerable.Range(0, BonusLoginWindow.Days)
            .Select(d => DayCard(content.Owner, d, places[d], days != null && d < days.goalList.Count ? days.goalList[d].rewards : [])).ToList();

        var button = HudButton(BonusLoginWindow.ButtonPath, ProgressionMotion.TouchMe);
        var window = holder.AddBehaviour<BonusLoginWindow>(w =>
        {
            w.window = parts.Root;
            w.content = content.Owner;
            w.questData = days;
            w.parts = new BonusLoginParts(cards);
        });
        parts.Close.OnClick.AddListener(window.CloseWindow);
        for (var d = 0; d < cards.Count; d++)
        {
            var day = d;
            cards[d].Card.OnClick.AddListener(() => window.ClaimReward(day));
        }
        button?.GetBehaviour<Button>()?.OnClick.AddListener(window.OpenWindow);
        return window;
    }

    static DayCardParts DayCard(SceneObject content, int d, UiBox place, List<Reward> rewards)
    {
        var card = UiFactory.Button(content, "Day " + (d + 1), "", d == BonusLoginWindow.Days - 1 ? ButtonStyle.Red : ButtonStyle.Gold);
        place.Apply(card.RectTransform);
        var (titlePlace, rewardsPlace, hintPlace) = Three(UiBox.Whole.Inset(8).Rows(6, 1, 4, 1));
        var title = card.Label!;
        titlePlace.Apply(title.RectTransform);
        L.Translated(title, "Day", " " + (d + 1).ToString(CultureInfo.InvariantCulture));

        var glow = UiFactory.Image(card.Owner, "Glow", null, UiTheme.Gold.WithAlpha(0.35f));
        glow.RaycastTarget = false;
        glow.RectTransform.Stretch(UiPadding.All(4));
        var pulse = ProgressionMotion.Add(glow.Owner, ProgressionMotion.Complete);

        var list = UiFactory.Element("Rewards", card.Owner);
        rewardsPlace.Apply(list);
        // Three lines a card, the day's rewards in the middle ones, so every card pictures at one size.
        var shown = rewards.Take(3).ToList();
        var rows = UiBox.Whole.Rows(6, 1, 1, 1);
        for (var i = 0; i < shown.Count; i++) RewardLine(list.Owner, shown[i], rows[i + (3 - shown.Count) / 2]);

        Translated(card.Owner, "Hint", "Claim", hintPlace, UiTheme.SmallSize, UiTheme.TextDark).Bold = true;
        var rim = UiFactory.Element("Rim", card.Owner);
        rim.Stretch();
        var cover = UiFactory.Image(card.Owner, "Lock", null, ShellScreens.Dim);
        cover.RaycastTarget = false;
        cover.RectTransform.Stretch();
        Translated(cover.Owner, "Text", "Locked", hintPlace, UiTheme.SmallSize, UiTheme.TextLight).Bold = true;
        var claimed = UiFactory.Image(card.Owner, "Claimed", UiTheme.CheckSprite, UiTheme.Green);
        claimed.RaycastTarget = false;
        rewardsPlace.Inset(12).Apply(claimed.RectTransform);
        claimed.Owner.SetActive(false);
        return new DayCardParts(card, pulse, cover.Owner, claimed.Owner);
    }

    /// <summary>One of a day's rewards as the card pictures it: the icon and the amount.</summary>
    static void RewardLine(SceneObject list, Reward reward, UiBox place)
    {
        var amount = reward.AMOUNT.ToString(CultureInfo.InvariantCulture);
        if (reward.optionIndex == Reward.Item)
        {
            ItemCell(list, "Item", place).Show(reward.itemData, "x" + amount);
            return;
        }
        if (reward.optionIndex == Reward.BattlePassExp)
        {
            Text(list, "EXP", "EXP +" + amount, place, UiTheme.SmallSize, UiTheme.TextDark).Bold = true;
            return;
        }
        CurrencyCell(list, reward.optionIndex == Reward.Gold ? "Coin" : "Diamond",
            reward.optionIndex == Reward.Gold ? ShellArt.Coin : ShellArt.Diamond, place).Show(amount);
    }
}
