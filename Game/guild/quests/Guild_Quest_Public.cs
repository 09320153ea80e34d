using System.Collections;
using System.Globalization;
using Game.guild.minigames;
using Game.guild.room.panels;
using Game.guild.server;
using Game.player;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;

namespace Game.guild.quests;

/// <summary>
/// The guild quest board. The day's four slots open 5 hours apart from the server day's start (none before
/// the clock is set); each slot, at the first look after it opens, draws a kind that no earlier slot of the
/// day holds. The board shows the card of each drawn kind not yet complete; a card opens its sheet, and the
/// sheet starts the kind's mini-game. A finished mini-game reports its kind: the server pays an open, unpaid
/// slot that holds it (once), and a report that got no answer is sent again, so no reward is lost.
/// </summary>
public class Guild_Quest_Public : Guild_Windows
{
    public const int Retries = 5;
    public const float RetrySeconds = 2;

    /// <summary>The mini-game each quest kind plays (six kinds, five games: the hunt on both sides serves two).</summary>
    public static readonly IReadOnlyList<int> GameOfKind = [0, 1, 2, 3, 4, 1];

    /// <summary>The cards, child k the card of kind k.</summary>
    public SceneObject? questBoardContent;

    /// <summary>The sheets, child k the sheet of kind k.</summary>
    public SceneObject? questSheetParent;

    public readonly List<GuildQuestDataInfo> questDataInfoList = [];
    public int lastSelectedIndex = -1;

    /// <summary>The mini-games' roots; enabling one starts it.</summary>
    public List<GuildMiniGame> minigameParent = [];

    /// <summary>The draws of the day's kinds (a test may give its own).</summary>
    public Random random = new();

    protected override void OnStart()
    {
        for (var k = 0; k < GuildQuestSlots.Kinds; k++) questDataInfoList.Add(new GuildQuestDataInfo());
    }

    public override void OpenWindowns()
    {
        base.OpenWindowns();
        UpdateWindows();
    }

    public override void CloseWindows()
    {
        questSheetParent?.SetActive(false);
        base.CloseWindows();
    }

    public void UpdateWindows()
    {
        if (questBoardContent == null || GameCounter.instance is not { } counter) return;
        foreach (var card in questBoardContent.Children) card.SetActive(false);
        // Before the server's clock is known no slot is open.
        if (!Online_Time.IsClockSet(Online_Time.Start_Day_Time)) return;
        var now = Online_Time.GetDummyTime();
        var free = Enumerable.Range(0, GuildQuestSlots.Kinds).ToList();
        for (var i = 0; i < GuildQuestSlots.Count; i++)
        {
            if (!GuildQuestSlots.IsOpen(i, Online_Time.Start_Day_Time, now)) continue;
            var slot = counter.g_quest[i];
            if (slot.type != -1) free.Remove(slot.type);
            else if (free.Count > 0)
            {
                slot.type = free[random.Next(free.Count)];
                slot.complete = false;
                var key = CounterKeys.GuildQuest + "/" + i.ToString(CultureInfo.InvariantCulture) + "/";
                counter.SaveValueToDatabase(key + CounterKeys.GuildQuestType, slot.type, true);
                counter.SaveValueToDatabase(key + CounterKeys.GuildQuestComplete, false, true);
                free.Remove(slot.type);
            }
            if (slot.type >= 0 && slot.type < questBoardContent.ChildCount) questBoardContent.GetChild(slot.type).SetActive(!slot.complete);
        }
    }

    public void SelectQuest(int index)
    {
        if (questSheetParent == null || index < 0 || index >= questSheetParent.ChildCount) return;
        lastSelectedIndex = index;
        questSheetParent.SetActive(true);
        foreach (var sheet in questSheetParent.Children) sheet.SetActive(false);
        questSheetParent.GetChild(index).SetActive(true);
    }

    public void OpenMinigameQuest(int index)
    {
        if (index < 0 || index >= GameOfKind.Count || GameOfKind[index] >= minigameParent.Count) return;
        questSheetParent?.SetActive(false);
        windows?.SetActive(false);
        var game = minigameParent[GameOfKind[index]];
        (game.board, game.questKind) = (this, index);
        game.Owner.SetActive(false);
        game.Owner.SetActive(true);
    }

    /// <summary>A mini-game of <paramref name="index"/> was finished: the server pays its slot.</summary>
    public void CompleteQuest(int index) => StartRoutine(Pay(index));

    IEnumerator Pay(int kind)
    {
        Loading_Window.OpenWindow(L.T("Saveing Data"));
        for (var attempt = 1; ; attempt++)
        {
            var call = GuildCalls.CompleteQuestAsync(Online_LoadData.Database, Online_Login.server, kind);
            yield return Wait.For(call);
            if (call.IsCompletedSuccessfully)
            {
                Loading_Window.CloseWindow();
                var paid = call.Result;
                if (GameCounter.instance is { } counter) counter.g_quest[paid.Slot].complete = true;
                if (PlayerStatus.instance is { } player)
                {
                    player.guildCoin = player.guildCoin_p = paid.GuildCoin;
                    player.AdoptCurrencies(null, paid.Diamond);
                }
                Log.Info($"Guild: quest {kind} paid.");
                UpdateWindows();
                yield break;
            }
            var error = call.Exception?.GetBaseException();
            if (error is DatabaseException { IsServerAnswer: true } || attempt >= Retries)
            {
                Loading_Window.CloseWindow();
                Warning_Window.ShowWarning(L.T(error is DatabaseException { IsServerAnswer: true } ? error.Message : GuildTexts.SaveDataFail), WarningAction.None, null, L.T("Close"));
                UpdateWindows();
                yield break;
            }
            Log.Warning($"The guild quest's pay got no answer ({error?.Message}); asking again.");
            yield return Wait.Seconds(RetrySeconds);
        }
    }
}
