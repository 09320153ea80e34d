using Game.character;
using Game.items;
using Game.player;
using Game.progression.tutorial;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Data;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Services;
using Platform.UI.Drawing;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Tests.Database;
using Tests.items;
using Tests.Services;

namespace Tests.character;

/// <summary>
/// The player's own development on the game's real content: the item catalogue and the forge and draw tables
/// of Content/item, a signed-in player with a loaded record in an in-memory database under the game's rules,
/// the player's status and counters, and a canvas for the windows. Rolls are seeded. Restores the statics.
/// </summary>
public abstract class CharacterFixture : InventoryFixture
{
    static ItemPool? realCatalogue;

    protected readonly PlayerStatus Hero;
    protected readonly GameCounter Counter;
    protected readonly Canvas Canvas;

    /// <param name="clock">The server's clock, which the game's clock follows (the wall clock unless given).</param>
    protected CharacterFixture(TimeProvider? clock = null)
    {
        realCatalogue ??= ItemPoolLoader.Load(File.ReadAllText(TestDatabase.FindInRepository("Content/item/ItemPool.json")));
        Catalogue.itemPoolData = realCatalogue;
        CharacterContent.Reset();
        CharacterContent.AssetSource = name =>
        {
            var path = TestDatabase.FindInRepository("Content/item/" + name + ".json");
            return File.Exists(path) ? File.ReadAllText(path) : null;
        };
        GameRandom.Shared.Reseed(7);
        InputState.Reset();
        Screen.SetSize(1280, 720);
        EventSystem.WorldTarget = null;
        T_Static.isShowing = false;
        T_Static.index = 0;
        T_Static.tutorialList = [.. new bool[T_Static.StepCount]];
        WindowsBase.isOpen = false;
        WindowsBase.openWindowObjectList.Clear();
        SignIn(clock: clock);
        ServiceRegistry.SignIn = new ScriptedSignIn(Uid);
        Online_Login.server = "1";
        // The game's clock at the wall clock's time, which the database's rules also read.
        Online_Time.startGameTime = (clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds() - (long)Clock.RealtimeSinceStartup;
        Online_Time.Start_Day_Time = Online_Time.DayStart(Online_Time.startGameTime);
        Hero = new SceneObject("Player").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        PlayerStatus.instance = Hero;
        Counter = new SceneObject("Counter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        GameCounter.instance = Counter;
        Canvas = UiFactory.Canvas("Canvas");
        Runtime.Step();
    }

    /// <summary>Gives the player coins and diamonds in memory and in the record.</summary>
    protected void Wallet(long coins, int diamonds)
    {
        Hero.COIN = coins;
        Hero.DIAMOND = diamonds;
        Settle();
    }

    /// <summary>Runs frames until every write in flight has landed and its completion has run, and three frames in
    /// a row have started no other (a routine that resumes in the next frame may start one).</summary>
    protected void Settle()
    {
        static bool Idle() => !RecordChange.IsPending && Platform.Core.MainThread.PendingCount == 0;
        for (var quiet = 0; quiet < 3; quiet = Idle() ? quiet + 1 : 0)
        {
            RunUntil(Idle);
            Runtime.Step();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    protected void Pass(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1 / 30f) Runtime.Step(1 / 30f);
        Settle();
    }

    /// <summary>
    /// A press and release of the pointer over the middle of an element, one frame each, as the player taps:
    /// whatever lies on top there takes it. Then the writes it started land.
    /// </summary>
    protected void Click(SceneObject target)
    {
        var p = ((RectTransform)target.Transform).ScreenRect;
        var at = new System.Numerics.Vector2(p.X + p.Width / 2, p.Y + p.Height / 2);
        Frame(() =>
        {
            InputState.SetPointer(at);
            InputState.SetButton(PointerButton.Left, true);
        });
        Frame(() =>
        {
            InputState.SetPointer(at);
            InputState.SetButton(PointerButton.Left, false);
        });
        Settle();
    }

    protected void Click(Behaviour target) => Click(target.Owner);

    void Frame(Action input)
    {
        InputState.BeginFrame();
        input();
        Runtime.Step();
    }

    /// <summary>A node of the player's record as the database holds it.</summary>
    protected DataSnapshot Stored(string path) => Wait(Operator!.Reference(UserPath + "/" + path).GetValueAsync());

    protected static string[] Texts(List<Slot> slots) => slots.Select(s => s.StoredText()).ToArray();

    /// <summary>Every entry of a slot list in the record, "" where missing.</summary>
    protected string[] StoredSlots(string key, int count) =>
        Enumerable.Range(0, count).Select(i => Stored("item/" + key + "/" + i).AsString() ?? "").ToArray();

    public override void Dispose()
    {
        InputState.Reset();
        ServiceRegistry.Reset();
        Online_Time.startGameTime = Online_Time.Start_Day_Time = -1;
        CharacterContent.Reset();
        CharacterContent.AssetSource = null;
        WindowsBase.isOpen = false;
        WindowsBase.openWindowObjectList.Clear();
        T_Static.isShowing = false;
        base.Dispose();
    }
}
