using System.Collections;
using Game.guild.quests;
using Game.guild.room.panels;
using Platform.Core;
using Platform.Engine;

namespace Game.guild.minigames;

/// <summary>
/// The frame of the guild's mini-games. Enabling the game's object resets it (every start begins afresh, its
/// spawn timer too), sets the room's open flag and plays the opening curtain; the tap-to-start button starts
/// play; the game then runs frame by frame, on the frame time, until its first end: a failure is looked for
/// before a success, and the first end holds (the other panel never comes in that run). The completion
/// panel's button reports the quest kind to the board and closes; closing clears the open flag at once and
/// plays the closing curtain.
/// </summary>
public abstract class GuildMiniGame : Behaviour
{
    public const float CurtainSeconds = 1;
    public const string ReadyLine = "Guild mini-game: the tap-to-start screen shows.";
    public const string CompleteLine = "Guild mini-game: the completion panel shows.";
    public const string FailLine = "Guild mini-game: the failure panel shows.";
    public const string ClosedLine = "Guild mini-game: closed.";

    public GuildMiniGameParts? parts;

    /// <summary>The board that started this run, and the quest kind it plays for.</summary>
    public Guild_Quest_Public? board;
    public int questKind;

    /// <summary>The draws of the run (a test may give its own).</summary>
    public Random random = new();

    public bool isStart;

    /// <summary>The run ended: true for success, false for failure, null while it goes on.</summary>
    public bool? ended;

    /// <summary>How long the curtain stays after the game shows at the opening.</summary>
    protected virtual float OpeningCurtain => 1;

    protected override void OnEnabled()
    {
        Guild_Windows.isOpen = true;
        isStart = false;
        ended = null;
        if (parts != null)
        {
            parts.Windows.SetActive(false);
            parts.Complete.SetActive(false);
            parts.Fail.SetActive(false);
            parts.Curtain.SetActive(true);
        }
        ResetGame();
        StopAllRoutines();
        StartRoutine(WaitForAnimOpen());
    }

    IEnumerator WaitForAnimOpen()
    {
        yield return Wait.Seconds(CurtainSeconds);
        parts?.Windows.SetActive(true);
        parts?.TapToStart.SetActive(true);
        yield return Wait.Seconds(OpeningCurtain);
        parts?.Curtain.SetActive(false);
        Log.Info(ReadyLine);
    }

    /// <summary>The tap-to-start button.</summary>
    public void StartSpawnMon()
    {
        if (isStart || ended != null) return;
        parts?.TapToStart.SetActive(false);
        isStart = true;
        OnStarted();
    }

    protected override void OnUpdate()
    {
        if (parts != null && !parts.Windows.ActiveSelf) return;
        ShowTexts();
        if (!isStart || ended != null) return;
        Step(Platform.Engine.Clock.DeltaTime);
        if (Failed()) End(false);
        else if (Completed()) End(true);
    }

    void End(bool success)
    {
        ended = success;
        OnEnded();
        if (success) StartRoutine(ShowComplete());
        else
        {
            parts?.Fail.SetActive(true);
            Log.Info(FailLine);
        }
    }

    /// <summary>The completion panel, after the game's own pause.</summary>
    IEnumerator ShowComplete()
    {
        if (CompleteDelay > 0) yield return Wait.Seconds(CompleteDelay);
        parts?.Complete.SetActive(true);
        Log.Info(CompleteLine);
    }

    /// <summary>The completion panel's button: the board hears the quest kind, and the game closes.</summary>
    public void CompleteQuest()
    {
        if (ended != true) return;
        board?.CompleteQuest(questKind);
        CloseWindows();
    }

    public void CloseWindows()
    {
        Guild_Windows.isOpen = false;
        parts?.Curtain.SetActive(true);
        StopAllRoutines();
        StartRoutine(WaitForAnimClose());
    }

    IEnumerator WaitForAnimClose()
    {
        yield return Wait.Seconds(CurtainSeconds);
        parts?.Windows.SetActive(false);
        ClearStage();
        yield return Wait.Seconds(CurtainSeconds);
        parts?.Complete.SetActive(false);
        parts?.Fail.SetActive(false);
        parts?.Curtain.SetActive(false);
        Owner.SetActive(false);
        Log.Info(ClosedLine);
    }

    /// <summary>How long after the success its panel shows.</summary>
    protected virtual float CompleteDelay => 0;

    protected abstract void ResetGame();

    protected virtual void OnStarted() { }

    /// <summary>One frame of play, <paramref name="dt"/> seconds long.</summary>
    public abstract void Step(float dt);

    protected abstract bool Failed();

    protected abstract bool Completed();

    protected virtual void OnEnded() => ClearStage();

    protected abstract void ShowTexts();

    /// <summary>Takes the run's figures off the stage.</summary>
    protected virtual void ClearStage() { }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    protected int Draw(int min, int max) => random.Next(min, max + 1);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    protected float Draw(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
