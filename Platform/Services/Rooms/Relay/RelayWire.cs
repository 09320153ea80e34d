/*
 * Turns relay events into text that fits database notifications, and back. Write makes one JSON
 * body of a batch and Payloads cuts it into numbered pieces, which RoomTables sends as
 * notifications. RelayAssembler joins the pieces again, and Read turns the whole body back into
 * events. WriteEvent and ReadEvent mirror each other: a kind or property name changed in one must
 * change in the other. No state is kept between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Platform.Services.Rooms.Relay;

/// <summary>
/// The relayed events as they travel between server processes: a batch of events is one JSON list, written
/// in ASCII only (every other character escaped), cut into notification payloads below the database's limit.
/// A payload is "origin:batch:part:parts:" and a piece of the list; the pieces of a batch go out in one
/// transaction, so they arrive together and in order.
/// </summary>
internal static class RelayWire
{
    /// <summary>Bytes of one payload at most (PostgreSQL takes notifications shorter than 8000 bytes).</summary>
    public const int PayloadBytes = 7900;

    /// <summary>
    /// Keeps the events in list order, which Read preserves. An empty list gives "[]", still a
    /// valid body.
    /// </summary>
    public static string Write(IReadOnlyList<RelayEvent> events)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer holds bytes back until it is flushed, and disposing it does that; the buffer
        // is therefore read only after this block.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var e in events) WriteEvent(w, e);
            w.WriteEndArray();
        }
        return Encoding.ASCII.GetString(buffer.WrittenSpan);
    }

    /// <summary>The payloads of one batch of <paramref name="origin"/>.</summary>
    public static List<string> Payloads(string origin, long batch, string body)
    {
        // RelayAssembler splits at the first four colons, so colons in the body do no harm but the
        // origin must hold none. It parses the batch as plain digits, so a negative number would
        // be refused there.
        var head = origin + ":" + batch.ToString(CultureInfo.InvariantCulture) + ":";
        // The header's numbers take at most 24 characters; the body is ASCII, so a character is a byte.
        var piece = PayloadBytes - head.Length - 24;
        // Division rounded up. With an 8-character origin and batch 12 the head is 12 characters
        // and a piece 7864, so a body of 10000 gives 17863 / 7864 = 2 parts, of 7864 and 2136
        // characters. An empty body still gives one payload.
        var parts = Math.Max(1, (body.Length + piece - 1) / piece);
        var payloads = new List<string>(parts);
        for (var i = 0; i < parts; i++)
        {
            var from = i * piece;
            payloads.Add(string.Create(CultureInfo.InvariantCulture, $"{head}{i}:{parts}:{body.AsSpan(from, Math.Min(piece, body.Length - from))}"));
        }
        return payloads;
    }

    /// <summary>
    /// Writes one event as an object whose "k" tells ReadEvent which record to build. A new kind of
    /// event needs a case in both methods; without one here the ArgumentException ends the whole
    /// batch.
    /// </summary>
    static void WriteEvent(Utf8JsonWriter w, RelayEvent e)
    {
        w.WriteStartObject();
        switch (e)
        {
            case RelayEvent.Entered x:
                w.WriteString("k", "enter");
                w.WriteString("room", x.Room);
                w.WriteNumber("max", x.MaxPlayers);
                w.WriteString("scene", x.Scene);
                w.WriteNumber("seat", x.Seat);
                RoomWire.WritePlayer(w, x.Player);
                break;
            case RelayEvent.Left x:
                w.WriteString("k", "leave");
                w.WriteString("room", x.Room);
                w.WriteNumber("seat", x.Seat);
                RoomWire.WritePlayer(w, x.Player);
                break;
            case RelayEvent.SceneSet x:
                w.WriteString("k", "scene");
                w.WriteString("room", x.Room);
                w.WriteString("name", x.Name);
                RoomWire.WritePlayer(w, x.Sender);
                break;
            case RelayEvent.Spawned x:
                w.WriteString("k", "spawn");
                w.WriteString("room", x.Room);
                w.WriteNumber("id", x.Object.Id);
                w.WriteString("template", x.Object.TemplateName);
                // JSON has no NaN or infinity, and the writer throws ArgumentException for such a
                // coordinate.
                w.WriteNumber("x", x.Object.Position.X);
                w.WriteNumber("y", x.Object.Position.Y);
                RoomWire.WritePlayer(w, x.Object.Owner);
                break;
            case RelayEvent.Called x:
                w.WriteString("k", "call");
                w.WriteString("room", x.Room);
                w.WriteNumber("id", x.ObjectId);
                w.WriteString("method", x.Method);
                w.WriteBoolean("all", x.ToAll);
                RoomWire.WriteValues(w, "args", x.Arguments);
                RoomWire.WritePlayer(w, x.Sender);
                break;
            case RelayEvent.Streamed x:
                w.WriteString("k", "stream");
                w.WriteString("room", x.Room);
                w.WriteNumber("id", x.ObjectId);
                RoomWire.WriteValues(w, "values", x.Values);
                RoomWire.WritePlayer(w, x.Sender);
                break;
            // Names the process itself, since it need not be the payload's origin: RoomTables.Beat
            // reports other processes that fell silent.
            case RelayEvent.Gone x:
                w.WriteString("k", "gone");
                w.WriteString("process", x.Process);
                break;
            default: throw new ArgumentException("Unknown relayed event " + e.GetType().Name + ".");
        }
        w.WriteEndObject();
    }

    /// <summary>The events of a batch's body. <see cref="InvalidDataException"/> when it does not read.</summary>
    public static List<RelayEvent> Read(string body)
    {
        // One event that does not read fails the whole batch; no partial list is returned.
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException("A relayed batch is a list.");
            // The spread builds every event before the document is disposed; a lazy sequence would
            // touch its elements too late.
            return [.. document.RootElement.EnumerateArray().Select(ReadEvent)];
        }
        catch (JsonException e) { throw new InvalidDataException("A relayed batch is not JSON: " + e.Message, e); }
    }

    /// <summary>
    /// Picks the record by "k" and throws for an unknown kind. In a call, "all" counts as true only
    /// when it is the JSON literal true; any other value reads as false.
    /// </summary>
    static RelayEvent ReadEvent(JsonElement m)
    {
        // Checked first because looking up a property on a non-object throws
        // InvalidOperationException, which Read does not translate.
        if (m.ValueKind != JsonValueKind.Object) throw new InvalidDataException("A relayed event is an object.");
        return RoomWire.Text(m, "k") switch
        {
            "enter" => new RelayEvent.Entered(Room(m), RoomWire.Int(m, "max"), RoomWire.Text(m, "scene"), RoomWire.Long(m, "seat"), RoomWire.ReadPlayer(m)),
            "leave" => new RelayEvent.Left(Room(m), RoomWire.Long(m, "seat"), RoomWire.ReadPlayer(m)),
            "scene" => new RelayEvent.SceneSet(Room(m), RoomWire.Text(m, "name"), RoomWire.ReadPlayer(m)),
            "spawn" => new RelayEvent.Spawned(Room(m), new NetworkedObjectInfo(RoomWire.Long(m, "id"), RoomWire.Text(m, "template"),
                RoomWire.ReadPlayer(m), new Vector2(RoomWire.Float(m, "x"), RoomWire.Float(m, "y")))),
            "call" => new RelayEvent.Called(Room(m), RoomWire.Long(m, "id"), RoomWire.Text(m, "method"),
                RoomWire.Property(m, "all").ValueKind == JsonValueKind.True, RoomWire.ReadValues(RoomWire.Property(m, "args")), RoomWire.ReadPlayer(m)),
            "stream" => new RelayEvent.Streamed(Room(m), RoomWire.Long(m, "id"), RoomWire.ReadValues(RoomWire.Property(m, "values")), RoomWire.ReadPlayer(m)),
            "gone" => new RelayEvent.Gone(RoomWire.Text(m, "process")),
            var kind => throw new InvalidDataException($"There is no relayed event \"{kind}\"."),
        };
    }

    static string Room(JsonElement m) => RoomWire.Text(m, "room");
}
