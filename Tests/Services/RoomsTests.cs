/*
 * Runs several in-process room clients against a shared RoomsHub and checks what they see of one
 * another: the room limit and lobby count, calls and streams on a networked object, and a refused
 * connection. Every test first opens a ServiceTestScope, which empties the main-thread queue, and
 * then waits with PumpUntil, which runs that queue until a condition holds. Clients can meet
 * because they are built on the same hub instance. Handlers are attached before the action whose
 * events they record, so nothing raised early is missed.
 */
using System.Numerics;
using Platform.Services.Rooms;

namespace Tests.Services;

public class RoomsTests
{
    /// <summary>
    /// The handler is attached before Connect, so the event cannot slip past, and the client is
    /// handed back once Connected has run. If it does not run within ten seconds, PumpUntil throws
    /// TimeoutException and the test fails here.
    /// </summary>
    static InProcessRooms Online(RoomsHub hub, string uid)
    {
        var client = new InProcessRooms(new ScriptedSignIn(uid), hub);
        var connected = false;
        client.Connected += () => connected = true;
        client.Connect();
        ServiceTestScope.PumpUntil(() => connected);
        return client;
    }

    [Fact]
    public void RoomTakesPlayersUpToItsLimitAndTheLobbySeesTheCount()
    {
        using var scope = new ServiceTestScope();
        var hub = new RoomsHub();
        using var watcher = Online(hub, "watcher");
        IReadOnlyList<RoomInfo> rooms = [];
        watcher.RoomListUpdated += list => rooms = list;
        watcher.JoinLobby();
        using var a = Online(hub, "uid-a");
        using var b = Online(hub, "uid-b");
        using var c = Online(hub, "uid-c");
        var joins = new List<string>();
        a.PlayerJoined += p => joins.Add("joined " + p.UserId);
        a.PlayerLeft += p => joins.Add("left " + p.UserId);
        string? refusal = null;
        c.JoinRoomFailed += m => refusal = m;

        a.CreateRoom("Village 1", 2);
        b.JoinRoom("Village 1");
        c.JoinRoom("Village 1");
        // PumpUntil runs the queue once more after its condition holds, so updates already queued
        // beside the refusal reach their handlers before the assertions read them.
        ServiceTestScope.PumpUntil(() => refusal != null);

        Assert.Equal("The room is full.", refusal);
        Assert.Null(c.RoomName);
        Assert.Equal([new RoomInfo("Village 1", 2, 2)], rooms);
        Assert.Equal(["uid-a", "uid-b"], a.Players.Select(p => p.UserId));
        Assert.True(a.IsMaster);

        b.LeaveRoom();
        c.JoinRoom("Village 1");
        ServiceTestScope.PumpUntil(() => joins.Count == 3);
        // The creator's own entry is absent although its handlers were attached before CreateRoom:
        // PlayerJoined reports the others.
        Assert.Equal(["joined uid-b", "left uid-b", "joined uid-c"], joins);
        Assert.Equal([new RoomInfo("Village 1", 2, 2)], rooms);
    }

    [Fact]
    public void CallsCarryTheVerifiedSenderAndStreamsComeFromTheOwner()
    {
        using var scope = new ServiceTestScope();
        var hub = new RoomsHub();
        using var a = Online(hub, "uid-a");
        using var b = Online(hub, "uid-b");
        a.CreateRoom("Village 1", 20);
        b.JoinRoom("Village 1");
        NetworkedObject? seenByB = null;
        b.ObjectSpawned += o => seenByB = o;

        var mine = a.Instantiate("Realtime Character", new Vector2(1, 2));
        ServiceTestScope.PumpUntil(() => seenByB != null);
        Assert.Equal(("Realtime Character", "uid-a", false), (seenByB!.Info.TemplateName, seenByB.Owner.UserId, seenByB.IsMine));

        var calls = new List<string>();
        mine.CallReceived += call => calls.Add("a got " + call.Method + " from " + call.Sender.UserId);
        seenByB.CallReceived += call => calls.Add("b got " + call.Method + " from " + call.Sender.UserId + " " + call.Arguments[0]);
        mine.Call("Move", RoomCallTarget.All, new Vector2(3, 0));
        mine.Call("Wave", RoomCallTarget.Others, "hi");
        // All reaches both players and Others skips the caller, so two calls make three entries:
        // Move at a and b, Wave at b.
        ServiceTestScope.PumpUntil(() => calls.Count == 3);
        Assert.Equal(["a got Move from uid-a", "b got Move from uid-a <3, 0>", "b got Wave from uid-a hi"], calls);
        // Nobody moves another player's object, and only plain, finite values travel.
        Assert.Throws<InvalidOperationException>(() => seenByB.Call("Move", RoomCallTarget.All, new Vector2(3, 0)));
        Assert.Throws<ArgumentException>(() => mine.Call("Move", RoomCallTarget.All, new object()));
        Assert.Throws<ArgumentException>(() => mine.Call("Move", RoomCallTarget.All, new Vector2(float.NaN, 0)));

        var received = new List<(string, bool, Vector2, bool)>();
        // Tuple parts are evaluated left to right, so the reads follow the order of the sends in
        // WriteStream. HasNext comes last and must be false once all three values are taken.
        seenByB.StreamReceived += r => received.Add((r.Next(""), r.Next(false), r.Next(Vector2.Zero), r.HasNext));
        var frame = 0;
        mine.WriteStream = w => { w.Send("idle"); w.Send(true); w.Send(new Vector2(++frame, 0)); };
        a.SendRate = 10;
        // Ten ticks of 0.05 s make 0.5 s. At 10 sends a second one falls due every 0.1 s, so five
        // streams go out, with frame running from 1 to 5.
        for (var i = 0; i < 10; i++) a.Tick(0.05f);
        ServiceTestScope.PumpUntil(() => received.Count == 5);
        Assert.Equal(("idle", true, new Vector2(1, 0), false), received[0]);
        Assert.Equal(new Vector2(5, 0), received[4].Item3);

        NetworkedObject? removed = null;
        b.ObjectRemoved += o => removed = o;
        a.LeaveRoom();
        ServiceTestScope.PumpUntil(() => removed != null);
        // The removal must hand over the very instance that ObjectSpawned gave, so a listener can
        // find it by reference.
        Assert.Same(seenByB, removed);
    }

    [Fact]
    public void ConnectingNeedsASignedInPlayer()
    {
        using var scope = new ServiceTestScope();
        // A null uid makes CurrentUser null, which is how ScriptedSignIn plays a signed-out
        // player.
        var client = new InProcessRooms(new ScriptedSignIn(null), new RoomsHub());
        string? failure = null;
        client.ConnectFailed += m => failure = m;
        client.Connect();
        ServiceTestScope.PumpUntil(() => failure != null);
        Assert.False(client.IsConnected);
    }
}
