using System.Numerics;
using Game.lobby;
using Game.lobby.village;
using Game.progression.quests;
using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.startup;
using Platform.Engine;
using Platform.Input;
using Platform.Services;
using Platform.Services.Rooms;
using Platform.UI.Events;
using Platform.UI.TextInput;
using Platform.UI.Widgets;
using Platform.World2D;
using Tests.Database;
using Tests.shell.signin;
using UiText = Platform.UI.Widgets.Text;

namespace Tests.lobby.village;

/// <summary>
/// The online village between two games and a database server started in the test: the player's real game,
/// headless, and a second player's game that speaks the village's format over its own connection.
/// </summary>
public sealed class OnlineVillageTests : IDisposable
{
    const string Server = "11";
    readonly SignInWorld w = new(overNetwork: true);
    readonly VillagePeer bob;

    public OnlineVillageTests()
    {
        LobbyScene.Register();
        OnlineVillageScene.Register();
        QuestManagerInLobby.DefinitionSource = () => File.ReadAllText(TestDatabase.FindInRepository("Content/item/QuestData.json"));
        TutorialLayout.StepSource = () => File.ReadAllText(TestDatabase.FindInRepository("Content/item/TutorialSteps.json"));
        SignInWorld.Wait(w.SignIn.CreateUserWithEmailAsync("ann@example.com", "password-of-ann"));
        var ann = w.SignIn.Uid!;
        Fixtures.Character(w, ann, "Ann", energy: 20, lastExit: SignInWorld.Start.ToUnixTimeSeconds() - 60);
        Seed(ann, "item/itemSlot", new List<object> { "", "", "", "KM0001|1|", "AD0005|1|", "", "RG0001|1|", "", "RG0002|1|" });
        Seed(ann, TutorialManager.RecordKey, new Dictionary<string, object?>
        {
            ["tutorialList"] = Enumerable.Range(0, T_Static.StepCount).ToDictionary(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => (object?)true),
        });
        ServiceRegistry.Rooms = new RemoteRooms(w.SignIn, w.Player);
        // Taps on the world reach its colliders, as in the game.
        EventSystem.WorldTarget = new WorldPointerTarget();

        bob = VillagePeer.SignUp(w.Address, Path.Combine(w.Folder, "bob"), "bob@example.com");
        Seed(bob.Uid, "status", new Dictionary<string, object?> { ["characterName"] = "Bob", ["level"] = 9, ["face_index"] = 1, ["hair_index"] = 2 });
    }

    public void Dispose()
    {
        EventSystem.WorldTarget = null;
        bob.Dispose();
        QuestManagerInLobby.DefinitionSource = null;
        TutorialLayout.StepSource = null;
        TutorialSteps.Reset();
        T_Static.Reset();
        EmptyLobby.PutBack();
        GameScenes.SetBuilder(OnlineVillageScene.SceneName, _ => { });
        w.Dispose();
    }

    void Seed(string uid, string path, object? value) => SignInWorld.Wait(w.Operator.Reference(DatabasePaths.User(Server, uid) + "/" + path).SetValue(value));

    /// <summary>Runs the game's frames (bob's game ticking alongside) until the condition holds.</summary>
    void Until(Func<bool> condition, string what) => w.StepUntil(() =>
    {
        bob.Rooms.Tick(1f / 60);
        return condition();
    }, what);

    void Frame(Vector2 pointer, bool? button = null)
    {
        InputState.BeginFrame();
        InputState.SetPointer(pointer);
        if (button is { } down) InputState.SetButton(PointerButton.Left, down);
        w.Runtime.Step();
    }

    /// <summary>A quick tap at a world point, through the real input and event system.</summary>
    void TapWorld(Vector3 at)
    {
        var screen = Camera.Main!.WorldToScreen(at);
        var point = new Vector2(screen.X, screen.Y);
        InputState.SetPointer(point);
        Assert.False(EventSystem.Current!.IsPointerOverUi(), "The tap would land on the interface.");
        // The button starts up, whatever the input was left as.
        Frame(point, false);
        Frame(point, true);
        Frame(point, false);
        Frame(point);
    }

    static string RowCount(int row) => SceneObject.FindByPath("Lobby Windows/Lobby Window/Content/Rooms/Room" + row)!.GetChild(1).GetBehaviour<UiText>()!.Content;

    SceneObject? CopyOf(string uid) => RealtimeObjects.instance?.Copies.FirstOrDefault(c => c.GetBehaviour<NetworkView>()?.NetworkOwner?.UserId == uid);

    [Fact]
    public void Two_players_meet_in_the_village_see_each_others_looks_names_moves_and_chat_and_one_leaving_disappears()
    {
        // The scene-change overlay the patch scene leaves for the whole run.
        PatchScene.AddHolder();
        w.Runtime.Step();
        w.Open("2_Login");
        Until(() => w.Scene == LobbyScene.SceneName && Online_LoadData.isLoadData, "the lobby");
        var ann = w.SignIn.Uid!;

        // Ann walks to the boat and taps it: the room list connects and shows three empty rooms.
        var boat = SceneObject.FindByPath(LobbyScene.BoatNpc)!;
        var character = SceneObject.FindByPath("Character")!;
        character.Transform.Position = boat.Transform.Position with { X = boat.Transform.Position.X - 2.5f };
        // The lobby may first show the player a shop for a moment; then the camera is back on the character.
        w.Runtime.RunFrames(240);
        TapWorld(boat.Transform.Position + new Vector3(0, 2, 0));
        Until(() => RealtimeNetwork.instance?.status == RealtimeNetwork.Connected, "the room list");
        Assert.Equal(["0/20", "0/20", "0/20"], [RowCount(1), RowCount(2), RowCount(3)]);

        // Bob makes "Room1" just before Ann's list hears of it: her creation fails and she joins his room.
        bob.Rooms.Connect();
        Until(() => bob.Rooms.IsConnected, "bob online");
        bob.Rooms.CreateRoom("Room1", 20);
        SpinWait.SpinUntil(() => w.Host!.Rooms.Rooms.Any(r => r.Name == "Room1"), 5000);
        SceneObject.FindByPath("Lobby Windows/Lobby Window/Content/Rooms/Room1")!.GetBehaviour<Button>()!.OnClick.Invoke();
        Until(() => w.Scene == OnlineVillageScene.SceneName && CopyOf(ann) != null, "ann in the village");
        Assert.Equal("Room1", ServiceRegistry.Rooms.RoomName);
        Assert.Contains(w.LogLines, l => l.Contains("Create New Room : Room1"));

        // Bob walks in, claiming another name, and with commas in it that would shift a naive reading of the line.
        bob.Items = string.Join(",", new[] { "", "", "", "MM0001", "", "", "", "", "", "", "", "", "FSUIT_PIRATE" }.Concat(Enumerable.Repeat("", 14)));
        bob.Identity = Server + "," + bob.Uid + ",Im,post,or,1,2,#AA3311";
        bob.Walk();
        Until(() => CopyOf(bob.Uid)?.GetChild(1).GetBehaviour<HeadLabel>()?.text == "[Sv11]Bob",
            "bob's figure, named from his record (" + RealtimeObjects.instance?.Copies.Count + " copies, label " + CopyOf(bob.Uid)?.GetChild(1).GetBehaviour<HeadLabel>()?.text + ")");
        var bobsFigure = CopyOf(bob.Uid)!;
        var dresser = bobsFigure.GetChild(0).GetBehaviourInChildren<CostumeManater>()!;
        Until(() => dresser.suitDataList.Any(l => l.name == "Look/FSUIT_PIRATE"), "bob's looks");
        Assert.Contains(dresser.suitDataList, l => l.name == "Look/MM0001");
        // The face and hair are read from the end of the line: the commas of the claimed name shift nothing.
        Assert.Equal(("Hair2(Clone)", 1), (dresser.HairObject!.Name, dresser.face!.faceStyle));
        Assert.False(bobsFigure.GetBehaviour<NetworkView>()!.ownMarker!.ActiveSelf);
        Assert.True(CopyOf(ann)!.GetBehaviour<NetworkView>()!.ownMarker!.ActiveSelf);

        // Bob hears Ann's looks: her weapon in field 4 and her rings left out (fields 7 and 9 empty).
        Until(() => bob.Heard.ContainsKey(ann), "ann's stream");
        var annLine = ((string)bob.Heard[ann][1]).Split(',');
        Assert.Equal(27, annLine.Length);
        Assert.Equal(("KM0001", "AD0005", "", ""), (annLine[3], annLine[4], annLine[6], annLine[8]));
        Assert.Equal(Server + "," + ann + ",Ann", string.Join(",", ((string)bob.Heard[ann][3]).Split(',')[..3]));

        // Bob walks left: his figure moves left on Ann's screen too; a push far beyond any drag counts as one drag.
        var before = bobsFigure.Transform.Position.X;
        for (var i = 0; i < 10; i++) bob.Character!.Call(CharacterDragMove_Realtime.MoveCall, RoomCallTarget.All, new Vector2(-300, 0));
        bob.X = before - 2;
        Until(() => bobsFigure.Transform.Position.X < before - 0.3f, "bob's figure moving left");
        bob.Character!.Call(CharacterDragMove_Realtime.MoveCall, RoomCallTarget.All, new Vector2(1e9f, 0));
        w.Runtime.RunFrames(30);
        Assert.InRange(bobsFigure.GetBehaviour<Rigidbody2D>()!.Speed, 0, 12.01f);

        // Bob speaks: markup shows as typed, and no longer than a bubble holds.
        bob.Chatting = true;
        bob.Message = "<color=red>hello</color> " + new string('x', 200);
        var bubble = () => SceneObject.FindByPath(Net_HeadChat_View.HeadChatPath)?.Children.FirstOrDefault(c => c.Name.StartsWith(bobsFigure.Name, StringComparison.Ordinal) && c.ActiveSelf);
        Until(() => bubble() != null, "bob's bubble");
        var text = bubble()!.GetChild(0).GetChild(0).GetBehaviour<UiText>()!;
        Assert.False(text.RichText);
        Assert.Equal(Net_HeadChat_View.MaxLength, text.Content.Length);
        Assert.StartsWith("<color=red>hello</color> xx", text.Content);

        // Ann answers through the chat line; Bob sees her bubble's text.
        var input = SceneObject.FindByPath(OnlineVillageScene.HudName + "/Chat/Chat Input")!.GetBehaviour<InputField>()!;
        input.Text = "hi there";
        SceneObject.FindByPath(OnlineVillageScene.HudName + "/Chat/Send Button")!.GetBehaviour<Button>()!.OnClick.Invoke();
        Assert.Equal("", input.Text);
        Until(() => bob.Heard[ann] is [_, _, _, _, _, true, "hi there", ..], "ann's words at bob's");

        // Bob's game ends: his figure leaves Ann's village within a few seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bob.Client.Dispose();
        Until(() => CopyOf(bob.Uid) == null, "bob's figure gone");
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 3);
        Assert.Single(ServiceRegistry.Rooms.Players);
    }
}
