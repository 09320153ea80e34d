using Game.lobby;
using Game.progression.quests;
using Game.shell;
using Platform.Cloud.Database;
using Platform.Data;
using Platform.Engine;
using Platform.UI;
using Tests.Database;
using Tests.Services;
using Tests.SignIn;

namespace Tests.progression.quests;

/// <summary>
/// A level-1 player with a character on server 11 who signs in and plays in the lobby, headless on the
/// embedded services, with the game's quest definitions and item catalogue.
/// </summary>
internal sealed class QuestWorld : IDisposable
{
    public const string Uid = "hero";
    public const string User = "GameServer/11/User/" + Uid;

    public readonly SignInWorld W;

    public QuestWorld(Action<QuestWorld>? records = null)
    {
        W = new SignInWorld(new ScriptedSignIn(Uid));
        LobbyScene.Register();
        QuestManagerInLobby.DefinitionSource = () => File.ReadAllText(TestDatabase.FindInRepository("Content/item/QuestData.json"));
        // Last seen a minute ago: the load runs no period reset, so seeded counts stand.
        Fixtures.Character(W, Uid, "Hero", energy: 20, lastExit: SignInWorld.Start.ToUnixTimeSeconds() - 60);
        records?.Invoke(this);
        EnterLobby();
    }

    public QuestManagerInLobby Lobby => QuestManagerInLobby.instance!;

    public QuestManager Levels => QuestManager.instance!;

    public void EnterLobby()
    {
        W.Open("2_Login");
        W.StepUntil(() => W.Scene == "4_Lobby" && QuestManagerInLobby.instance != null && Online_LoadData.isLoadData, "the lobby");
    }

    /// <summary>The game closed and started again: the same player signs in to the same records.</summary>
    public void Restart()
    {
        W.Restart(new ScriptedSignIn(Uid));
        EnterLobby();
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

    /// <summary>Presses a card's claim button, as the player would.</summary>
    public static void Claim(SceneObject card)
    {
        var button = card.GetChild(3).GetBehaviour<Button>()!;
        Assert.True(button.Interactable && card.GetChild(3).ActiveSelf, "The claim button cannot be pressed.");
        button.OnClick.Invoke();
    }

    /// <summary>Waits until the database holds what the game wrote.</summary>
    public void Landed(string path, Func<DataSnapshot, bool> holds) => W.StepUntil(() => holds(Read(path)), path);

    public void Dispose()
    {
        QuestManagerInLobby.DefinitionSource = null;
        // Other tests open the lobby as an empty scene.
        GameScenes.SetBuilder(LobbyScene.SceneName, _ => { });
        QuestViews.Quest = null;
        QuestViews.BattlePass = null;
        W.Dispose();
    }
}
