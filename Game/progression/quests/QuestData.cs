using System.Globalization;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.progression.quests;

/// <summary>
/// One quest: its levels, each a goal and the rewards of reaching it. A quest counts nothing itself: its
/// progress is read live from one of the player's counters, and all it keeps per player is the number of
/// levels claimed, an entry of one of the quest manager's level arrays.
/// </summary>
public class QuestData
{
    public QuestType questType;

    /// <summary>A label for the authors only.</summary>
    public string questName = "";

    /// <summary>The card's description (a text key); every "[]" in it becomes the goal.</summary>
    public string questDetail = "";

    public Sprite? questIcon;

    /// <summary>Index into <see cref="QuestProperties.option"/>: the counted property.</summary>
    public int questPropertiesIndex;

    /// <summary>The slot of the counted activity array.</summary>
    public CounterResetType resetType;

    /// <summary>For chapter quests: the biome (counted from 1) whose chapters the goals number.</summary>
    public int biomIndex = 1;

    public int currentLevel;

    public List<QuestGoal> goalList = [];

    // ---- runtime ----

    /// <summary>The quest's position in its list: its entry in a level array. Every evaluation pass sets it.</summary>
    [NonSerialized]
    public int index;

    /// <summary>The quest window's completion effect already played for the level now claimable.</summary>
    [NonSerialized]
    public bool isShowComplete;

    /// <summary>The card that shows this quest, set by the window that builds the cards.</summary>
    [NonSerialized]
    public SceneObject? questCard;

    public const string NotEnoughSlots = "Not enough inventory slot.";
    public const string CardOut = "Card_OUT";

    /// <summary>The battle-pass kinds never touch the quest window's completion effect.</summary>
    public bool IsBattlePassKind => questType is QuestType.Battle_Pass_Mission or >= QuestType.Battle_Pass_Week1;

    string PropertyName => questPropertiesIndex >= 0 && questPropertiesIndex < QuestProperties.option.Length ? QuestProperties.option[questPropertiesIndex] : "";

    /// <summary>The counted value: the named counter field, read at <see cref="resetType"/> when it is an activity array.</summary>
    public int CountedValue() => GameCounter.instance?.GetCountedValue(PropertyName, resetType) ?? 0;

    // ---- evaluation and the card ----

    /// <summary>
    /// Evaluates the quest against a level array (its entry <see cref="index"/>): true when the level shown
    /// can be claimed. Redraws the bound card when it is visible and binds its claim to the level shown.
    /// </summary>
    public bool UpdateQuest(int[] levelArray)
    {
        if (GameCounter.instance == null || goalList.Count == 0 || index < 0 || index >= levelArray.Length) return false;
        var claimed = Math.Max(0, levelArray[index]);
        var finished = claimed > goalList.Count - 1;
        var level = finished ? goalList.Count - 1 : claimed;
        var (goal, current) = GoalAndCurrent(level);

        bool result;
        if (finished) result = false;
        else if (current >= goal)
        {
            result = true;
            if (!IsBattlePassKind && QuestViews.Quest is { IsActive: true } window)
            {
                if (isShowComplete) window.ShowQuestCompletedIconWithoutAnimation();
                else
                {
                    isShowComplete = true;
                    window.PlayQuestCompleted();
                }
            }
        }
        else
        {
            result = false;
            if (!IsBattlePassKind) isShowComplete = false;
        }
        if (questCard is { ActiveInHierarchy: true } card) DrawCard(card, finished, level, goal, current);
        return result;
    }

    /// <summary>The goal of a level and the count against it; chapter quests count the player's own progress.</summary>
    (int Goal, int Current) GoalAndCurrent(int level)
    {
        var goal = goalList[level].goal;
        var current = CountedValue();
        var player = PlayerStatus.instance;
        if (questPropertiesIndex == QuestProperties.CurrentChapter)
        {
            goal += ChapterBase;
            current = player == null ? 0 : player.index_current_Chapter + QuestProperties.ChaptersPerBiome * player.index_current_Biome;
        }
        else if (questPropertiesIndex == QuestProperties.CurrentBiome) current = player?.index_current_Biome ?? 0;
        return (goal, current);
    }

    int ChapterBase => QuestProperties.ChaptersPerBiome * biomIndex - QuestProperties.ChaptersPerBiome;

    /// <summary>-1 once every level is claimed, else the counted value over the goal of the level to claim.</summary>
    public float GetProcess(int[] levelArray)
    {
        if (LevelToClaim(levelArray) is not { } level) return -1;
        return Ratio(CountedValue(), goalList[level].goal);
    }

    /// <summary>The adventure cards' ascending sort key: open quests keep their list order, finished ones
    /// and those whose count equals the goal exactly come after them.</summary>
    public float GetProcessAdventure(int[] levelArray)
    {
        if (LevelToClaim(levelArray) is not { } level) return 10100f * (index + 1);
        return Ratio(CountedValue(), goalList[level].goal) == 1f ? 10100f * (index + 1) : 100f * (index + 1);
    }

    public float GetProcessFirstLevel() => goalList.Count == 0 ? 0 : Ratio(CountedValue(), goalList[0].goal);

    static float Ratio(int current, int goal) => goal != 0 ? (float)current / goal : current >= 0 ? 1f : 0f;

    int? LevelToClaim(int[] levelArray)
    {
        if (index < 0 || index >= levelArray.Length) return null;
        var claimed = Math.Max(0, levelArray[index]);
        return claimed > goalList.Count - 1 ? null : claimed;
    }

    /// <summary>Fills the card from the level shown, through the parts its layout made (<see cref="QuestCardParts"/>).</summary>
    void DrawCard(SceneObject card, bool finished, int level, int goal, int current)
    {
        if (card.GetParts<QuestCardParts>() is not { } parts)
        {
            Log.Error($"The card of the quest \"{questName}\" lacks the quest card's layout; it is not drawn.");
            return;
        }
        parts.Claim.Owner.SetActive(!finished);
        parts.Finished.SetActive(finished);

        var shownGoal = goal;
        var shownCurrent = current;
        if (questPropertiesIndex == QuestProperties.OnlineTime)
        {
            shownGoal /= 60;
            shownCurrent /= 60;
        }
        string progress;
        float fill;
        int detailGoal;
        if (questPropertiesIndex == QuestProperties.CurrentChapter)
        {
            var ofBiome = Math.Max(0, shownGoal - ChapterBase);
            var reached = Math.Min(QuestProperties.ChaptersPerBiome, Math.Max(0, shownCurrent - ChapterBase));
            progress = reached + " / " + ofBiome;
            fill = ofBiome == 0 ? 1f : (float)reached / ofBiome;
            detailGoal = shownGoal - ChapterBase;
        }
        else
        {
            progress = shownCurrent + " / " + shownGoal;
            fill = Ratio(current, goal);
            detailGoal = shownGoal;
        }
        parts.Progress.Content = progress;
        parts.Bar.FillAmount = fill;
        parts.Detail.Content = L.T(questDetail).Replace("[]", detailGoal.ToString(CultureInfo.InvariantCulture));
        parts.Icon.Sprite = questIcon;
        parts.Claim.Interactable = current >= goal;
        parts.Claim.OnClick.RemoveAllListeners();
        parts.Claim.OnClick.AddListener(() => ClaimQuest(level));
        parts.Rewards.Hide();
        parts.Rewards.Show(goalList[level].rewards);
    }

    // ---- the claim ----

    /// <summary>The level array of this quest's kind; none for the kinds that keep no claimed level.</summary>
    public int[]? LevelArray(QuestManager m) => questType switch
    {
        QuestType.Fenlo => m.lv_Fenlo,
        QuestType.Week => m.lv_Week,
        QuestType.Adventure => m.lv_Adventure,
        QuestType.Battle_Pass_Week1 => m.lv_battle_pass_week1,
        QuestType.Battle_Pass_Week2 => m.lv_battle_pass_week2,
        QuestType.Battle_Pass_Week3 => m.lv_battle_pass_week3,
        QuestType.Battle_Pass_Week4 => m.lv_battle_pass_week4,
        _ => null,
    };

    /// <summary>The stored key of the level array, as <see cref="LevelArray"/>.</summary>
    string? LevelKey => questType switch
    {
        QuestType.Fenlo => QuestKeys.Fenlo,
        QuestType.Week => QuestKeys.Week,
        QuestType.Adventure => QuestKeys.Adventure,
        QuestType.Battle_Pass_Week1 => QuestKeys.BattlePassWeek1,
        QuestType.Battle_Pass_Week2 => QuestKeys.BattlePassWeek2,
        QuestType.Battle_Pass_Week3 => QuestKeys.BattlePassWeek3,
        QuestType.Battle_Pass_Week4 => QuestKeys.BattlePassWeek4,
        _ => null,
    };

    /// <summary>
    /// Claims <paramref name="level"/>, the level the card showed when its button was bound. The claim is
    /// tested again here, not only by the button: the level must still be the next one to claim and its goal
    /// reached, so a second tap, a stale card or a reset in between pays nothing; a tap while an earlier change
    /// of the records is still being written is refused. The bag must have room for every item line ("Not
    /// enough inventory slot.", nothing paid). The pay, the counters and the new level are written as one
    /// change, and the player sees them once it has landed: a failed write pays nothing and keeps the level.
    /// </summary>
    public void ClaimQuest(int level)
    {
        if (QuestManager.instance is not { } manager || GameCounter.instance is not { } counter || RecordChange.IsPending) return;
        var levels = LevelArray(manager);
        if (level < 0 || level >= goalList.Count || (levels != null && (index < 0 || index >= levels.Length || levels[index] != level)))
        {
            Redraw(levels);
            return;
        }
        var (goal, current) = GoalAndCurrent(level);
        if (current < goal) return;
        var rewards = goalList[level].rewards;
        if (!RewardPayment.HasRoom(rewards))
        {
            Warning_Window.ShowWarning(NotEnoughSlots, WarningAction.None, null, "Close");
            return;
        }

        var change = new RecordChange("the claim of the quest " + questName);
        RewardPayment.StageCurrenciesAndItems(change, rewards);
        StageBattlePassExp(change, counter, rewards.Where(r => r.optionIndex == Reward.BattlePassExp).Select(r => r.AMOUNT));
        if (questType == QuestType.Fenlo) change.Count(CounterKeys.CompleteDailyQuest, 1);
        else if (questType == QuestType.Week) change.Count(CounterKeys.CompleteWeeklyQuest, 1);
        else if (questType == QuestType.Adventure) change.Count(CounterKeys.CompleteAdventureQuest, 1);
        StageLevel(change, manager, levels);
        change.Commit(landed =>
        {
            if (!landed)
            {
                Redraw(LevelArray(manager));
                return;
            }
            if (questCard?.GetBehaviour<Animator>() is { } animator) animator.Play(CardOut);
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
            if (QuestViews.Quest is { IsWindowShown: true } window)
            {
                window.SetSiblingQuest();
                if (window.Page == 0) window.UpdateDialyComboQuest();
                else if (window.Page == 1) window.UpdateWeeklyComboQuest();
            }
            if (QuestViews.BattlePass is { IsWindowShown: true } pass) pass.UpdateWindow();
        });
    }

    /// <summary>The claimed level moves on with the change (saved where the kind keeps a level).</summary>
    void StageLevel(RecordChange change, QuestManager manager, int[]? levels)
    {
        if (levels != null && LevelKey is { } key)
        {
            var next = levels[index] + 1;
            var at = index;
            change.Set(DatabasePaths.Quest + "/" + QuestManager.EntryKey(key, at), next).Then(() =>
            {
                if (IsBattlePassKind) manager.lv_Battle_Pass_Mission += 1;
                levels[at] = next;
                UpdateQuest(levels);
            });
            return;
        }
        change.Then(() =>
        {
            if (IsBattlePassKind) manager.lv_Battle_Pass_Mission += 1;
            if (questType == QuestType.Promotion) manager.lv_Promotion += 1;
            // These kinds keep no claimed level to test again, so the card that was claimed takes no second tap.
            if (questType is QuestType.Battle_Pass_Mission or QuestType.Promotion && questCard.GetParts<QuestCardParts>() is { } card)
                card.Claim.Interactable = false;
        });
    }

    void Redraw(int[]? levels)
    {
        if (levels != null) UpdateQuest(levels);
    }

    /// <summary>
    /// Battle-pass EXP paid with a change, line by line in order: the new EXP and level are written with it and
    /// shown once it lands. <paramref name="mostLevels"/> caps the levels one line can give (the login bonus
    /// gives one).
    /// </summary>
    public static void StageBattlePassExp(RecordChange change, GameCounter counter, IEnumerable<int> amounts, int mostLevels = int.MaxValue)
    {
        var (exp, level) = (counter.battlePass_exp, counter.battlePass_level);
        var paid = false;
        foreach (var amount in amounts)
        {
            (exp, level) = BattlePassAfter(exp, level, amount, mostLevels);
            paid = true;
        }
        if (!paid) return;
        if (level != counter.battlePass_level) change.Counter(CounterKeys.BattlePassLevel, level);
        change.Counter(CounterKeys.BattlePassExp, exp).Then(() => ShowBattlePassExp(counter, exp, level));
    }

    /// <summary>The EXP and level after <paramref name="amount"/> more EXP: every whole hundred becomes a level
    /// (at most <paramref name="mostLevels"/>), the rest stays.</summary>
    public static (int Exp, int Level) BattlePassAfter(int exp, int level, int amount, int mostLevels = int.MaxValue)
    {
        exp += amount;
        var levels = exp >= 100 ? Math.Min(exp / 100, mostLevels) : 0;
        return (exp - 100 * levels, level + levels);
    }

    /// <summary>Takes the new EXP and level into memory, with the chime and the banner of a level gained.</summary>
    static void ShowBattlePassExp(GameCounter counter, int exp, int level)
    {
        var gained = level != counter.battlePass_level;
        counter.battlePass_exp = exp;
        counter.battlePass_level = level;
        if (gained)
        {
            AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.VIPComplete, 1);
            QuestViews.BattlePass?.ShowLevelUp(counter.battlePass_level + 1);
        }
        if (QuestViews.BattlePass is { IsWindowShown: true } pass) pass.UpdateWindow();
    }
}
