using System.Collections;
using System.Globalization;
using Game.items;
using Game.player;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.shops.promotions.combo;

/// <summary>
/// The diamond combo event on a panel of the promotion window: up to five goals of diamonds bought since the
/// player joined the event, each claimed once for its reward. Both the baseline and the claims are the
/// server's: the first set-up of an event name asks it to keep the purchase counter's all-time value as the
/// baseline (a later one reads what it kept), and a claim is a server operation that checks the progress and
/// the earlier claims and pays the goal into the stored record, which the game takes over. Each event is kept
/// under its own name, so two panels never reset each other.
/// </summary>
public class DiamondComboPromotion : PromotionBase
{
    public const string NotEnoughSlots = "Not enough inventory slot";
    public const string CompleteText = "Complete";
    public static readonly Color CompleteColor = new(0.3f, 0.9f, 0.3f, 1);

    public string promotionName = "";
    public long startComboDiamond;
    public int[] claimList = new int[ComboEvents.MaxGoals];
    public Sprite? coin_sprite;
    public Sprite? diamond_sprite;
    public Text? timeout_text;
    public List<ComboRowParts> rows = [];

    /// <summary>The event's goals and rewards, from the shipped table.</summary>
    public ComboEventRecord? combo;

    /// <summary>The server has answered the join: the baseline and claims are known.</summary>
    public bool Joined { get; private set; }

    bool joining;
    bool claiming;
    float timeout = 1;

    protected override void OnStart() => Init();

    protected override void OnEnabled() => Init();

    /// <summary>Joins the event on the server (once per name; later joins read what it kept), then redraws.</summary>
    public override void Init()
    {
        combo ??= ComboEvents.Find(promotionName);
        SetupAndUpdateWindow();
        if (joining || Joined || combo == null || !Online_LoadData.isLoadData) return;
        // Run by the window, which stays active: the panel itself is hidden until its entry is selected.
        if (((Behaviour?)PromotionWindow.instance ?? PlayerStatus.instance) is { IsAlive: true } runner) runner.StartRoutine(Join());
    }

    IEnumerator Join()
    {
        joining = true;
        var call = ComboCalls.JoinAsync(Online_LoadData.Database, Online_Login.server, promotionName);
        yield return Wait.For(call);
        joining = false;
        if (!call.IsCompletedSuccessfully)
        {
            Log.Warning($"The combo event {promotionName} could not be joined: {call.Exception?.GetBaseException().Message}");
            yield break;
        }
        Adopt(call.Result);
    }

    void Adopt(ComboState state)
    {
        startComboDiamond = state.Start;
        for (var i = 0; i < claimList.Length; i++) claimList[i] = state.Claimed.ElementAtOrDefault(i) ? 1 : 0;
        Joined = true;
        if (IsAlive) SetupAndUpdateWindow();
    }

    /// <summary>Diamonds bought since the player joined, from the purchase counter the game took over from the server.</summary>
    public long Progress => Joined && GameCounter.instance is { } c && c.diamond_purchase.Length > 3 ? Math.Max(0, c.diamond_purchase[3] - startComboDiamond) : 0;

    public void SetupAndUpdateWindow()
    {
        if (combo == null) return;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var goal = combo.goalList.ElementAtOrDefault(i);
            row.Row.SetActive(goal != null);
            if (goal == null) continue;
            var p = Progress;
            row.Progress.Content = p.ToString(CultureInfo.InvariantCulture) + "/" + goal.goal.ToString(CultureInfo.InvariantCulture);
            row.Progress.Color = UiTheme.TextDark;
            var reward = MailReward.Read(goal.reward, ItemPoolManager.instance?.Pool);
            var cells = Lines(reward).ToList();
            for (var k = 0; k < row.Cells.Count; k++)
            {
                var cell = row.Cells[k];
                cell.Cell.SetActive(k < cells.Count);
                cell.Claimed.SetActive(false);
                if (k >= cells.Count) continue;
                (cell.Icon.Sprite, cell.Amount.Content) = (cells[k].Icon, cells[k].Count.ToString(CultureInfo.InvariantCulture));
            }
            var reached = Joined && p >= goal.goal;
            row.Claim.Owner.SetActive(true);
            row.Claim.Interactable = reached && !claiming;
            row.Claim.OnClick.RemoveAllListeners();
            if (!reached) continue;
            var index = i;
            row.Claim.OnClick.AddListener(() => ClaimReward(index));
            if (claimList[i] == 1)
            {
                row.Claim.Owner.SetActive(false);
                foreach (var cell in row.Cells) cell.Claimed.SetActive(cell.Cell.ActiveSelf);
            }
            row.Progress.Content = L.T(CompleteText);
            row.Progress.Color = CompleteColor;
        }
    }

    IEnumerable<(Sprite? Icon, long Count)> Lines(MailReward reward)
    {
        if (reward.Diamonds > 0) yield return (diamond_sprite, reward.Diamonds);
        if (reward.Coins > 0) yield return (coin_sprite, reward.Coins);
        foreach (var (_, item) in reward.Items) yield return (item.itemIcon, item.count);
    }

    /// <summary>A goal's claim button: the bag's room for its items first, then the server's claim, whose payment the game takes over.</summary>
    public void ClaimReward(int index)
    {
        if (claiming || combo?.goalList.ElementAtOrDefault(index) is not { } goal) return;
        var reward = MailReward.Read(goal.reward, ItemPoolManager.instance?.Pool);
        if (CharacterInventory.CheckFreeSlot() < CharacterInventory.FreeSlotsNeeded([.. reward.Items.Select(i => (i.Item, i.Item.count))]))
        {
            Warning_Window.ShowWarning(L.T(NotEnoughSlots), WarningAction.None, null, L.T("Close"));
            return;
        }
        StartRoutine(Claim(index));
    }

    IEnumerator Claim(int index)
    {
        claiming = true;
        SetupAndUpdateWindow();
        var call = ComboCalls.ClaimAsync(Online_LoadData.Database, Online_Login.server, promotionName, index);
        yield return Wait.For(call);
        claiming = false;
        if (!call.IsCompletedSuccessfully)
        {
            var error = call.Exception?.GetBaseException();
            var text = error is DatabaseException { IsServerAnswer: true } ? error.Message : Game.shops.purchases.PurchaseClaim.NoAnswerText;
            Warning_Window.ShowWarning(L.T(text), WarningAction.None, null, L.T("Close"));
            SetupAndUpdateWindow();
            yield break;
        }
        var state = call.Result;
        MailClaim.Adopt(new MailClaimAnswer(state.Slots ?? new Dictionary<int, string>(), state.Coin, state.Diamond, []));
        Adopt(state);
    }

    // ---- every frame: the countdown to the event's end ----

    protected override void OnUpdate()
    {
        if (timeout_text == null || timeout_limit == -1 || Online_Time.instance == null) return;
        timeout += Clock.DeltaTime;
        if (timeout < 0.5f) return;
        timeout_text.Content = PromotionCountdown.Until(timeout_limit);
    }
}
