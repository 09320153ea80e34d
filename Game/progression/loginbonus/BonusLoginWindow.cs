using System.Collections;
using System.Globalization;
using Game.lobby;
using Game.player;
using Game.progression.quests;
using Game.progression.ui;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.progression.loginbonus;

/// <summary>
/// The seven-day login bonus: every server day the game runs on unlocks the next day card (the day reset
/// counts them), each unlocked day is claimed once for its rewards, and the lobby's seven-day button burns
/// and rocks while a day waits. A battle-pass EXP reward gives at most one pass level per claim.
/// </summary>
public class BonusLoginWindow : WindowsBase
{
    public const int Days = 7;
    public const string ButtonPath = "Canvas GUI Lobby/Panel/Pn EVENT, PROMOTION/btn_7_Day/";
    public const string FirePath = ButtonPath + "img_fire_animae";
    public const float AlertDelay = 0.25f;

    public SceneObject? window;

    /// <summary>The object that holds the day cards.</summary>
    public SceneObject? content;

    /// <summary>What the window draws: the day cards, from its layout.</summary>
    public BonusLoginParts? parts;

    /// <summary>The days' rewards: goal d holds day d's (its goal number is not read).</summary>
    public QuestData? questData;

    public SceneObject? fileAlert;
    public Animator? animationAlert;

    protected override void OnCreate()
    {
        fileAlert = LobbyHud.Find(FirePath);
        animationAlert = LobbyHud.Find(ButtonPath)?.GetBehaviour<Animator>();
        StartRoutine(CheckAndShowAlert());
    }

    public bool IsWindowShown => window is { ActiveInHierarchy: true };

    /// <summary>The seven-day button. Refused while a tutorial step shows or another window is open.</summary>
    public void OpenWindow()
    {
        if (window != null) OpenWindowObjects(window, refuseWhileOpen: true);
    }

    public override void CloseWindow() => CloseWindowObjects();

    public override void UpdateWindow()
    {
        if (parts == null || GameCounter.instance is not { } counter) return;
        for (var d = 0; d < parts.Days.Count; d++)
        {
            var card = parts.Days[d];
            var locked = counter.day_login < d;
            card.Lock.SetActive(locked);
            card.Card.Interactable = !locked;
            if (locked) ProgressionMotion.Stop(card.Glow);
            else ProgressionMotion.Run(card.Glow, ProgressionMotion.Complete);
            var claimed = d < counter.day_login_claim.Length && counter.day_login_claim[d] == 1;
            card.Claimed.SetActive(claimed);
            if (claimed)
            {
                ProgressionMotion.Stop(card.Glow);
                card.Card.Interactable = false;
            }
        }
        ShowAlert(counter);
    }

    public void ClaimReward(int index) => StartRoutine(CheckCanBuyItem(index));

    /// <summary>
    /// Claims day <paramref name="index"/> behind the busy overlay: after the single-device check the day must
    /// still be unlocked and unclaimed (a second tap finds it claimed), its items must fit the bag with the
    /// real stack sizes, and the pay and the day's flag land as one change.
    /// </summary>
    IEnumerator CheckCanBuyItem(int index)
    {
        if (GameCounter.instance is not { } counter) yield break;
        Loading_Window.OpenWindow("Loading");
        yield return counter.CheckCanBuy();
        Loading_Window.CloseWindow();
        if (!counter.canBuy || index < 0 || index >= Days || index >= counter.day_login_claim.Length) yield break;
        if (counter.day_login_claim[index] == 1 || counter.day_login < index) yield break;
        if (questData == null || index >= questData.goalList.Count) yield break;
        var rewards = questData.goalList[index].rewards;
        if (!RewardPayment.HasRoom(rewards))
        {
            Warning_Window.ShowWarning(QuestData.NotEnoughSlots, WarningAction.None, null, "Close");
            yield break;
        }
        if (RecordChange.IsPending) yield break;
        var change = new RecordChange("the login bonus of day " + (index + 1));
        RewardPayment.StageCurrenciesAndItems(change, rewards);
        QuestData.StageBattlePassExp(change, counter, rewards.Where(r => r.optionIndex == Reward.BattlePassExp).Select(r => r.AMOUNT), mostLevels: 1);
        change.Counter(CounterKeys.DayLoginClaim + "/" + index.ToString(CultureInfo.InvariantCulture), 1).Then(() => counter.day_login_claim[index] = 1);
        change.Commit(landed =>
        {
            UpdateWindow();
            if (!landed) return;
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
            StartRoutine(CheckAndShowAlert());
        });
    }

    public IEnumerator CheckAndShowAlert()
    {
        yield return Wait.Seconds(AlertDelay);
        if (GameCounter.instance is { } counter) ShowAlert(counter);
    }

    /// <summary>The lobby button burns while the unlocked days outnumber the claimed ones.</summary>
    void ShowAlert(GameCounter counter)
    {
        var waiting = counter.day_login >= counter.day_login_claim.Count(c => c == 1);
        fileAlert?.SetActive(waiting);
        if (waiting) ProgressionMotion.Run(animationAlert, ProgressionMotion.TouchMe);
        else ProgressionMotion.Stop(animationAlert);
    }
}
