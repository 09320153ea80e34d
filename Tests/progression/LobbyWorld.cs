using Game.lobby;
using Game.player;
using Game.progression.quests;
using Game.progression.tutorial;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.startup;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Engine;
using Platform.UI.Widgets;
using Tests.Database;
using Tests.Services;
using Tests.shell.signin;

namespace Tests.progression;

/// <summary>
/// A level-1 player with a character on server 11 who signs in and plays in the real lobby, headless on the
/// embedded services, with the game's quests, tutorial steps and item catalogue. Unless asked otherwise the
/// player finished the tutorial long ago.
/// </summary>
internal sealed class LobbyWorld : IDisposable
{
    public const string Uid = "hero";
    public const string User = "GameServer/11/User/" + Uid;

    public readonly SignInWorld W;

    public LobbyWorld(Action<LobbyWorld>? records = null, bool tutorialDone = true)
    {
        W = new SignInWorld(new ScriptedSignIn(Uid));
        LobbyScene.Register();
        QuestManagerInLobby.DefinitionSource = () => File.ReadAllText(TestDatabase.FindInRepository("Content/item/QuestData.json"));
        TutorialLayout.StepSource = () => File.ReadAllText(TestDatabase.FindInRepository("Content/item/TutorialSteps.json"));
        // Last seen a minute ago: the load runs no period reset, so seeded counts stand.
        Fixtures.Character(W, Uid, "Hero", energy: 20, lastExit: SignInWorld.Start.ToUnixTimeSeconds() - 60);
        if (tutorialDone) SeedTutorial(Enumerable.Range(0, T_Static.StepCount));
        records?.Invoke(this);
        EnterLobby();
    }

    public QuestManagerInLobby Lobby => QuestManagerInLobby.instance!;

    public QuestManager Levels => QuestManager.instance!;

    public void EnterLobby()
    {
        W.Open("2_Login");
        // The lobby's own first changes (the day's VIP gift) land before the test plays.
        W.StepUntil(() => W.Scene == "4_Lobby" && QuestManagerInLobby.instance != null && Online_LoadData.isLoadData && !RecordChange.IsPending, "the lobby");
    }

    /// <summary>The game closed and started again: the same player signs in to the same records;
    /// <paramref name="beforeLoad"/> sets up the new run's services before the player signs in.</summary>
    public void Restart(Action? beforeLoad = null)
    {
        W.Restart(new ScriptedSignIn(Uid));
        beforeLoad?.Invoke();
        EnterLobby();
    }

    /// <summary>Stores the tutorial's flags as the game writes them: these steps done, the others not.</summary>
    public void SeedTutorial(IEnumerable<int> done)
    {
        var set = done.ToHashSet();
        Seed(TutorialManager.RecordKey, new Dictionary<string, object?>
        {
            ["tutorialList"] = Enumerable.Range(0, T_Static.StepCount).ToDictionary(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture), i => (object?)set.Contains(i)),
        });
    }

    /// <summary>The stored tutorial flags that are set.</summary>
    public IEnumerable<int> StoredTutorial() =>
        Read(TutorialManager.RecordKey + "/tutorialList").Children.Where(c => c.AsBool()).Select(c => int.Parse(c.Key!, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The stored tutorial flags once they hold what <paramref name="holds"/> asks.</summary>
    public IEnumerable<int> StoredTutorialWhen(Func<IEnumerable<int>, bool> holds)
    {
        W.StepUntil(() => holds(StoredTutorial()), "the stored tutorial flags");
        return StoredTutorial();
    }

    /// <summary>Writes into the player's records as the operator (before the player signs in).</summary>
    public void Seed(string path, object? value) => SignInWorld.Wait(W.Operator.Reference(User + "/" + path).SetValue(value));

    public DataSnapshot Read(string path) => W.Read(User + "/" + path);

    /// <summary>Plays in the lobby for that many seconds of the clock.</summary>
    public void Play(double seconds, float frame = 0.5f)
    {
        W.Runtime.ManualFrameTime = frame;
        W.Runtime.RunFor(seconds);
        W.Runtime.ManualFrameTime = 1f / 60f;
    }

    /// <summary>Shows a quest on a card of its own, as the quest window does.</summary>
    public SceneObject CardFor(QuestData quest)
    {
        var card = QuestCardLayout.Build(UiFactory.Canvas("Cards " + quest.questName).Owner);
        quest.questCard = card;
        return card;
    }

    /// <summary>Presses the card's claim button and lets the claim's write land.</summary>
    public void Claim(SceneObject card)
    {
        var button = card.GetChild(3).GetBehaviour<Button>()!;
        Assert.True(button.Interactable && card.GetChild(3).ActiveSelf, "The claim button cannot be pressed.");
        button.OnClick.Invoke();
        Settle();
    }

    /// <summary>Runs frames until the change of the records in flight has landed and the game has taken it.</summary>
    public void Settle() => W.StepUntil(() => !RecordChange.IsPending, "the change's write");

    /// <summary>The lost-item mails of a box (the mail the game sends for what found no room in the bag); the
    /// box also holds the copies of the operators' server-wide mails.</summary>
    public static int LostItems(DataSnapshot box) => box.Children.Count(m => m.Child("mailType").AsInt() == MailData.LOST_ITEM);

    public List<DataSnapshot> LostItemMails() => [.. Read("mail").Children.Where(m => m.Child("mailType").AsInt() == MailData.LOST_ITEM)];

    /// <summary>Waits until the database holds what the game wrote.</summary>
    public void Landed(string path, Func<DataSnapshot, bool> holds) => W.StepUntil(() => holds(Read(path)) && !RecordChange.IsPending, path);

    public void Dispose()
    {
        QuestManagerInLobby.DefinitionSource = null;
        TutorialLayout.StepSource = null;
        TutorialSteps.Reset();
        T_Static.Reset();
        Tests.lobby.EmptyLobby.PutBack();
        QuestViews.Quest = null;
        QuestViews.BattlePass = null;
        W.Dispose();
    }
}
