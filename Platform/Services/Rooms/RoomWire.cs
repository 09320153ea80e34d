/*
 * Translates rooms requests and events to frames of the database protocol and back, so that both
 * ends of a connection share one format. A client's request goes out through RequestFrame and the
 * server's RoomSeat reads it with ReadRequest; an event goes out through EventFrame, by way of
 * RoomEvent.Frame, and RemoteRooms reads it with ReadEvent. Writers choose a case by record type
 * and readers by the text in "t", so only matching strings tie the two together: a message or
 * property changed on one side must change on the other. The helpers at the end hold the shared
 * pieces and turn missing or mistyped properties into InvalidDataException. No state is kept
 * between calls.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Cloud.Database;

namespace Platform.Services.Rooms;

/// <summary>
/// The rooms messages on a database server connection: each a frame of the database protocol whose "t"
/// starts with "room.". A client's requests carry no "id" and get no reply; the server answers with events.
/// Values travel as JSON text and booleans, or tagged: {"i":int}, {"l":long}, {"f":float}, {"d":double},
/// {"v":[x,y]}. A request that does not read is a broken message: the server says so and disconnects.
/// </summary>
internal static class RoomWire
{
    /// <summary>
    /// The kinds below spell this prefix out in their own literals, so changing the constant alone
    /// renames no message.
    /// </summary>
    public const string Prefix = "room.";

    // ---- requests (client to server) ----

    public static byte[] RequestFrame(RoomRequest r) => WireMessage.Build(w =>
    {
        switch (r)
        {
            // The Uid stays out of the frame. ReadRequest gives Connect(null), and RoomSeat.Handle
            // then puts in the uid that the connection's session proves.
            case RoomRequest.Connect: w.WriteString("t", "room.connect"); break;
            case RoomRequest.Disconnect: w.WriteString("t", "room.disconnect"); break;
            case RoomRequest.JoinLobby: w.WriteString("t", "room.lobby"); break;
            case RoomRequest.Create c:
                w.WriteString("t", "room.create");
                w.WriteString("name", c.Name);
                w.WriteNumber("max", c.MaxPlayers);
                break;
            case RoomRequest.Join j:
                w.WriteString("t", "room.join");
                w.WriteString("name", j.Name);
                break;
            case RoomRequest.Leave: w.WriteString("t", "room.leave"); break;
            case RoomRequest.LoadScene s:
                w.WriteString("t", "room.scene");
                w.WriteString("name", s.Name);
                break;
            case RoomRequest.Spawn s:
                w.WriteString("t", "room.spawn");
                w.WriteNumber("id", s.Id);
                w.WriteString("template", s.TemplateName);
                // JSON has no NaN or infinity, and Utf8JsonWriter throws ArgumentException for
                // them, so a position must be finite before it gets here.
                w.WriteNumber("x", s.Position.X);
                w.WriteNumber("y", s.Position.Y);
                break;
            case RoomRequest.Call c:
                w.WriteString("t", "room.call");
                w.WriteNumber("id", c.ObjectId);
                w.WriteString("method", c.Method);
                // The target travels as one flag: true is All, and ReadRequest takes any other
                // value that is present as Others. A third target would need a new format on both
                // sides.
                w.WriteBoolean("all", c.Target == RoomCallTarget.All);
                WriteValues(w, "args", c.Arguments);
                break;
            case RoomRequest.Stream s:
                w.WriteString("t", "room.stream");
                w.WriteNumber("id", s.ObjectId);
                WriteValues(w, "values", s.Values);
                break;
            case RoomRequest.KeepAlive: w.WriteString("t", "room.ping"); break;
            // A new request record compiles without a case here and fails only when it is first
            // sent, so add its case here and its kind in ReadRequest together.
            default: throw new ArgumentException("Unknown rooms request " + r.GetType().Name + ".");
        }
    });

    /// <summary>A request as the server reads it. <see cref="InvalidDataException"/> when it does not read.</summary>
    public static RoomRequest ReadRequest(string kind, JsonElement m) => kind switch
    {
        "room.connect" => new RoomRequest.Connect(null),
        "room.disconnect" => new RoomRequest.Disconnect(),
        "room.lobby" => new RoomRequest.JoinLobby(),
        "room.create" => new RoomRequest.Create(Text(m, "name"), Int(m, "max")),
        "room.join" => new RoomRequest.Join(Text(m, "name")),
        "room.leave" => new RoomRequest.Leave(),
        "room.scene" => new RoomRequest.LoadScene(Text(m, "name")),
        "room.spawn" => new RoomRequest.Spawn(Long(m, "id"), Text(m, "template"), new Vector2(Float(m, "x"), Float(m, "y"))),
        "room.call" => new RoomRequest.Call(Long(m, "id"), Text(m, "method"),
            Property(m, "all").ValueKind == JsonValueKind.True ? RoomCallTarget.All : RoomCallTarget.Others, ReadValues(Property(m, "args"))),
        "room.stream" => new RoomRequest.Stream(Long(m, "id"), ReadValues(Property(m, "values"))),
        "room.ping" => new RoomRequest.KeepAlive(),
        _ => throw new InvalidDataException($"There is no rooms request \"{kind}\"."),
    };

    // ---- events (server to client) ----

    public static byte[] EventFrame(RoomEvent e) => WireMessage.Build(w =>
    {
        // RoomEvent.Frame keeps the result and hands the same bytes to every receiver, so nothing
        // written here may depend on who receives the event.
        switch (e)
        {
            case RoomEvent.Connected c:
                w.WriteString("t", "room.connected");
                WritePlayer(w, c.You);
                break;
            case RoomEvent.ConnectFailed f:
                w.WriteString("t", "room.connectFailed");
                w.WriteString("reason", f.Reason);
                break;
            case RoomEvent.Disconnected d:
                w.WriteString("t", "room.disconnected");
                // A null reason is left out rather than written as empty text, and ReadEvent turns
                // the absence back into null. The difference matters: RemoteRooms.OnMessage tries
                // to hold the player's place only when the reason is null, and passes any other on
                // as a real disconnect.
                if (d.Reason != null) w.WriteString("reason", d.Reason);
                break;
            case RoomEvent.RoomList l:
                w.WriteString("t", "room.list");
                w.WriteStartArray("rooms");
                foreach (var room in l.Rooms)
                {
                    // A room is a bare list read by position, so the order is the format: a room
                    // "Den" with 3 of 20 players is ["Den",3,20], which ReadEvent takes as a[0],
                    // a[1] and a[2].
                    w.WriteStartArray();
                    w.WriteStringValue(room.Name);
                    w.WriteNumberValue(room.PlayerCount);
                    w.WriteNumberValue(room.MaxPlayers);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                break;
            case RoomEvent.Created: w.WriteString("t", "room.created"); break;
            case RoomEvent.CreateFailed f:
                w.WriteString("t", "room.createFailed");
                w.WriteString("reason", f.Reason);
                break;
            case RoomEvent.Joined j:
                w.WriteString("t", "room.joined");
                w.WriteString("name", j.Name);
                w.WriteString("scene", j.Scene);
                // The order of the list carries meaning, as the first player is the master, so it
                // must be written as it stands. Each entry needs its own braces because
                // WritePlayer writes bare properties.
                w.WriteStartArray("players");
                foreach (var p in j.Players)
                {
                    w.WriteStartObject();
                    WritePlayer(w, p);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("objects");
                foreach (var o in j.Objects) WriteObject(w, o);
                w.WriteEndArray();
                break;
            case RoomEvent.JoinFailed f:
                w.WriteString("t", "room.joinFailed");
                w.WriteString("reason", f.Reason);
                break;
            case RoomEvent.Left: w.WriteString("t", "room.left"); break;
            case RoomEvent.PlayerJoined p:
                w.WriteString("t", "room.playerJoined");
                WritePlayer(w, p.Player);
                break;
            case RoomEvent.PlayerLeft p:
                w.WriteString("t", "room.playerLeft");
                WritePlayer(w, p.Player);
                break;
            case RoomEvent.SceneChanged s:
                // The request to load a scene has the same "t". Direction alone tells them apart:
                // the server reads with ReadRequest, the client with ReadEvent.
                w.WriteString("t", "room.scene");
                w.WriteString("name", s.Name);
                break;
            case RoomEvent.Spawned s:
                w.WriteString("t", "room.spawned");
                // WriteObject writes a whole JSON object without a name, which suits the list in
                // "room.joined"; here the name has to come first.
                w.WritePropertyName("object");
                WriteObject(w, s.Object);
                break;
            case RoomEvent.Removed r:
                w.WriteString("t", "room.removed");
                w.WriteNumber("id", r.ObjectId);
                break;
            case RoomEvent.Called c:
                w.WriteString("t", "room.called");
                w.WriteNumber("id", c.ObjectId);
                w.WriteString("method", c.Call.Method);
                WriteValues(w, "args", c.Call.Arguments);
                // The sender's "actor" and "uid" lie beside "id" and "args" in the frame itself.
                // The request has neither; the receiver builds RoomCall.Sender from these two.
                WritePlayer(w, c.Call.Sender);
                break;
            case RoomEvent.Streamed s:
                w.WriteString("t", "room.streamed");
                w.WriteNumber("id", s.ObjectId);
                WriteValues(w, "values", s.Values);
                WritePlayer(w, s.Sender);
                break;
            default: throw new ArgumentException("Unknown rooms event " + e.GetType().Name + ".");
        }
    });

    /// <summary>An event as a client reads it. <see cref="InvalidDataException"/> when it does not read.</summary>
    public static RoomEvent ReadEvent(JsonElement m)
    {
        var kind = Text(m, "t");
        // The room list and the other lists are read with plain JsonElement calls, so a malformed
        // entry can also raise InvalidOperationException, FormatException or
        // IndexOutOfRangeException. RemoteRooms.OnMessage catches these too, then logs and drops
        // the message; another caller must be ready for them as well.
        return kind switch
        {
            "room.connected" => new RoomEvent.Connected(ReadPlayer(m)),
            "room.connectFailed" => new RoomEvent.ConnectFailed(Text(m, "reason")),
            "room.disconnected" => new RoomEvent.Disconnected(m.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null),
            "room.list" => new RoomEvent.RoomList([.. Property(m, "rooms").EnumerateArray().Select(a => new RoomInfo(a[0].GetString() ?? "", a[1].GetInt32(), a[2].GetInt32()))]),
            "room.created" => new RoomEvent.Created(),
            "room.createFailed" => new RoomEvent.CreateFailed(Text(m, "reason")),
            "room.joined" => new RoomEvent.Joined(Text(m, "name"), Text(m, "scene"),
                [.. Property(m, "players").EnumerateArray().Select(ReadPlayer)], [.. Property(m, "objects").EnumerateArray().Select(ReadObject)]),
            "room.joinFailed" => new RoomEvent.JoinFailed(Text(m, "reason")),
            "room.left" => new RoomEvent.Left(),
            "room.playerJoined" => new RoomEvent.PlayerJoined(ReadPlayer(m)),
            "room.playerLeft" => new RoomEvent.PlayerLeft(ReadPlayer(m)),
            "room.scene" => new RoomEvent.SceneChanged(Text(m, "name")),
            "room.spawned" => new RoomEvent.Spawned(ReadObject(Property(m, "object"))),
            "room.removed" => new RoomEvent.Removed(Long(m, "id")),
            "room.called" => new RoomEvent.Called(Long(m, "id"), new RoomCall(Text(m, "method"), ReadValues(Property(m, "args")), ReadPlayer(m))),
            "room.streamed" => new RoomEvent.Streamed(Long(m, "id"), ReadValues(Property(m, "values")), ReadPlayer(m)),
            _ => throw new InvalidDataException($"There is no rooms event \"{kind}\"."),
        };
    }

    // ---- parts ----

    internal static void WritePlayer(Utf8JsonWriter w, RoomPlayer p)
    {
        // These go into whatever object the writer has open, so one object can hold one player,
        // and no other property of it may be called "actor" or "uid".
        w.WriteNumber("actor", p.ActorNumber);
        w.WriteString("uid", p.UserId);
    }

    /// <summary>
    /// The element is the object that holds the two properties: the whole frame for
    /// "room.connected", an entry of "players" for "room.joined", or a networked object when its
    /// owner is read.
    /// </summary>
    internal static RoomPlayer ReadPlayer(JsonElement m) => new(Int(m, "actor"), Text(m, "uid"));

    /// <summary>
    /// Unlike WritePlayer this opens and closes its own object; the owner's two properties lie flat
    /// among the object's own.
    /// </summary>
    static void WriteObject(Utf8JsonWriter w, NetworkedObjectInfo o)
    {
        w.WriteStartObject();
        w.WriteNumber("id", o.Id);
        w.WriteString("template", o.TemplateName);
        WritePlayer(w, o.Owner);
        w.WriteNumber("x", o.Position.X);
        w.WriteNumber("y", o.Position.Y);
        w.WriteEndObject();
    }

    static NetworkedObjectInfo ReadObject(JsonElement m) =>
        new(Long(m, "id"), Text(m, "template"), ReadPlayer(m), new Vector2(Float(m, "x"), Float(m, "y")));

    /// <summary>
    /// Numbers are tagged because JSON has a single number type while receivers test the exact one:
    /// RoomStreamReader.Next&lt;int&gt; would return its fallback for a long. The values "hi",
    /// true, 7, 1.5f and a vector (1, 2) become ["hi",true,{"i":7},{"f":1.5},{"v":[1,2]}].
    /// </summary>
    internal static void WriteValues(Utf8JsonWriter w, string name, IReadOnlyList<object> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            // Text and booleans are already distinct in JSON. Here continue moves on to the next
            // value, past the braces that the tagged kinds need.
            switch (v)
            {
                case string s:
                    w.WriteStringValue(s);
                    continue;
                case bool b:
                    w.WriteBooleanValue(b);
                    continue;
            }
            w.WriteStartObject();
            switch (v)
            {
                case int i: w.WriteNumber("i", i); break;
                case long l: w.WriteNumber("l", l); break;
                case float f: w.WriteNumber("f", f); break;
                case double d: w.WriteNumber("d", d); break;
                case Vector2 p:
                    w.WriteStartArray("v");
                    w.WriteNumberValue(p.X);
                    w.WriteNumberValue(p.Y);
                    w.WriteEndArray();
                    break;
                // Null and unsupported types end here, with the text RoomValues.Problem gives for
                // them. The object and the list are still open at that point, so what was written
                // is no usable frame.
                default: throw new ArgumentException(RoomValues.Problem(v));
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// The reverse of WriteValues: it restores each value with the type it was sent as and keeps
    /// the order, which RoomStreamReader relies on. One bad value refuses the whole list.
    /// </summary>
    internal static IReadOnlyList<object> ReadValues(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw new InvalidDataException("The values must be a list.");
        var values = new List<object>(array.GetArrayLength());
        foreach (var v in array.EnumerateArray())
        {
            // The arms share no common type, so each result is boxed as its own. Tags are tried
            // from top to bottom and the first one present decides: {"i":7,"f":1.5} gives the int
            // 7, and {"i":"x"} throws without trying "f". A bare 7, a null or {"v":[1]} matches no
            // arm and is refused.
            values.Add(v.ValueKind switch
            {
                JsonValueKind.String => v.GetString()!,
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Object when v.TryGetProperty("i", out var i) => Number(i, e => e.GetInt32()),
                JsonValueKind.Object when v.TryGetProperty("l", out var l) => Number(l, e => e.GetInt64()),
                JsonValueKind.Object when v.TryGetProperty("f", out var f) => Number(f, e => e.GetSingle()),
                JsonValueKind.Object when v.TryGetProperty("d", out var d) => Number(d, e => e.GetDouble()),
                JsonValueKind.Object when v.TryGetProperty("v", out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2 =>
                    new Vector2(Number(p[0], e => e.GetSingle()), Number(p[1], e => e.GetSingle())),
                _ => throw new InvalidDataException("A value is not text, a boolean, a tagged number or a 2D vector."),
            });
        }
        return values;
    }

    /// <summary>
    /// The kind is checked first because the JsonElement getters throw InvalidOperationException on
    /// anything but a number. A number that does not fit, such as 2147483648 or 7.5 read as an int,
    /// raises FormatException, which becomes InvalidDataException as well.
    /// </summary>
    static T Number<T>(JsonElement e, Func<JsonElement, T> read)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new InvalidDataException("A number was expected.");
        try { return read(e); }
        catch (FormatException) { throw new InvalidDataException("A number is out of range."); }
    }

    /// <summary>
    /// Names are case-sensitive, and the last of two equal names counts. A property that is present
    /// but null is returned, leaving its refusal to the caller's check of the kind.
    /// </summary>
    internal static JsonElement Property(JsonElement m, string name) =>
        m.TryGetProperty(name, out var v) ? v : throw new InvalidDataException($"The message has no \"{name}\".");

    /// <summary>
    /// Empty text passes; null and numbers do not, as nothing is converted.
    /// </summary>
    internal static string Text(JsonElement m, string name) =>
        Property(m, name) is { ValueKind: JsonValueKind.String } v ? v.GetString()! : throw new InvalidDataException($"The message's \"{name}\" is not text.");

    /// <summary>
    /// Object ids need all 64 bits, because the owner's actor number sits in the high half: for
    /// actor 3 they start at 3 × 4294967296 = 12884901888, which Int would refuse.
    /// </summary>
    internal static long Long(JsonElement m, string name) => Number(Property(m, name), e => e.GetInt64());

    internal static int Int(JsonElement m, string name) => Number(Property(m, name), e => e.GetInt32());

    /// <summary>
    /// Whole numbers must read here too, since the writer puts the coordinate 1f down as plain 1.
    /// </summary>
    internal static float Float(JsonElement m, string name) => Number(Property(m, name), e => e.GetSingle());
}
