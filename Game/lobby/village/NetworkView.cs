using Platform.Core;
using Platform.Engine;
using Platform.Services.Rooms;

namespace Game.lobby.village;

/// <summary>
/// A character's link to its networked object in the room: whether this copy is the local player's own, who
/// owns it (as the rooms service verified), the stream updates of its observed behaviours (each behaviour's
/// values travel as a counted part, so that one that sends fewer values never shifts the next one's), and
/// its calls, which reach a handler registered by name and only ever come from the owner.
/// </summary>
public class NetworkView : Behaviour
{
    /// <summary>The object the next copy made is bound to (the copy's view takes it when it is created).</summary>
    internal static NetworkedObject? pending;

    /// <summary>Shown only on the local player's own copy.</summary>
    public SceneObject? ownMarker;

    readonly Dictionary<string, Action<RoomCall>> calls = new(StringComparer.Ordinal);
    INetworkObserved[] observed = [];
    NetworkedObject? networked;

    public NetworkedObject? Networked => networked;

    public bool IsMine => networked?.IsMine ?? false;

    public RoomPlayer? NetworkOwner => networked?.Owner;

    protected override void OnCreate()
    {
        networked = pending;
        pending = null;
        observed = [.. Owner.GetBehaviours<INetworkObserved>()];
        if (networked == null) return;
        networked.WriteStream = Write;
        networked.StreamReceived += Read;
        networked.CallReceived += Receive;
        ownMarker?.SetActive(networked.IsMine);
    }

    protected override void OnDestroyed()
    {
        if (networked == null) return;
        networked.WriteStream = null;
        networked.StreamReceived -= Read;
        networked.CallReceived -= Receive;
    }

    /// <summary>What to do when the call arrives (a fixed name, never one that comes from the room).</summary>
    public void RegisterCall(string method, Action<RoomCall> handler) => calls[method] = handler;

    /// <summary>Sends a call of this copy's object; only the owner's copy sends.</summary>
    public void Call(string method, RoomCallTarget target, params object[] arguments)
    {
        if (networked is { IsMine: true } o) o.Call(method, target, arguments);
    }

    void Write(RoomStreamWriter writer)
    {
        foreach (var behaviour in observed)
        {
            var part = NetworkStream.ForWriting();
            behaviour.SyncViewState(part);
            writer.Send(part.Written.Count);
            foreach (var v in part.Written) writer.Send(v);
        }
    }

    void Read(RoomStreamReader reader)
    {
        foreach (var behaviour in observed)
        {
            var count = reader.Next(-1);
            if (count < 0) return;
            var values = new List<object>(Math.Min(count, 64));
            for (var i = 0; i < count && reader.HasNext; i++) values.Add(reader.Next<object>(""));
            if (values.Count < count) return;
            behaviour.SyncViewState(NetworkStream.ForReading(values));
        }
    }

    void Receive(RoomCall call)
    {
        if (call.Sender != NetworkOwner) return;
        if (calls.TryGetValue(call.Method, out var handler)) handler(call);
        else Log.Warning($"A call \"{Log.Escape(call.Method)}\" reached a character that takes none of that name.");
    }
}
