using System.Numerics;
using Npgsql;
using NpgsqlTypes;

namespace Platform.Services.Rooms.Relay;

/// <summary>
/// The rooms of a world as its server processes share them in PostgreSQL: the processes (each with the time
/// it last said it lives), the rooms, who sits in which (with a seat number from one sequence, so every
/// process orders a room's members alike), the members' objects, and the blocks of actor numbers. A seat is
/// given under the room's row lock and a room is made under one lock of the world, so two processes cannot
/// both give away a room's last seat or the world's last room; a room goes when its last member does. Every
/// change of a process starts by renewing its own row, so one the others took for dead changes nothing more.
/// </summary>
internal static class RoomTables
{
    /// <summary>The notification channel the processes relay their members' events on.</summary>
    public const string Channel = "rooms";

    public const int ActorsPerBlock = 4096;

    /// <summary>Advisory locks of the world's database: one for making the tables, one for making a room.</summary>
    const long TablesLock = 0x524f4f4d53_01, RoomCountLock = 0x524f4f4d53_02;

    const string Tables = """
        CREATE TABLE IF NOT EXISTS room_processes (id text PRIMARY KEY, seen timestamptz NOT NULL DEFAULT now());
        CREATE TABLE IF NOT EXISTS rooms (name text COLLATE "C" PRIMARY KEY, max_players int NOT NULL, scene text NOT NULL DEFAULT '');
        CREATE TABLE IF NOT EXISTS room_members (process text NOT NULL REFERENCES room_processes ON DELETE CASCADE, actor int NOT NULL,
          room text COLLATE "C" NOT NULL REFERENCES rooms ON DELETE CASCADE, uid text NOT NULL, seat bigint NOT NULL, PRIMARY KEY (process, actor));
        CREATE INDEX IF NOT EXISTS room_members_by_room ON room_members (room, seat);
        CREATE TABLE IF NOT EXISTS room_objects (process text NOT NULL, id bigint NOT NULL, room text COLLATE "C" NOT NULL, actor int NOT NULL,
          template text NOT NULL, x real NOT NULL, y real NOT NULL, PRIMARY KEY (process, id),
          FOREIGN KEY (process, actor) REFERENCES room_members ON DELETE CASCADE);
        CREATE INDEX IF NOT EXISTS room_objects_by_room ON room_objects (room);
        CREATE SEQUENCE IF NOT EXISTS room_seats;
        CREATE SEQUENCE IF NOT EXISTS room_actor_blocks AS integer MINVALUE 0 MAXVALUE 524287 CYCLE;
        """;

    public static void Make(NpgsqlConnection c)
    {
        using var tx = c.BeginTransaction();
        using (var batch = new NpgsqlBatch(c, tx))
        {
            batch.BatchCommands.Add(Command("SELECT pg_advisory_xact_lock(@k)", ("k", TablesLock)));
            foreach (var statement in Tables.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                batch.BatchCommands.Add(new NpgsqlBatchCommand(statement));
            batch.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Counts the process in (again): whatever it held before goes, and the others hear that it did.</summary>
    public static void Register(NpgsqlConnection c, string me)
    {
        using var tx = c.BeginTransaction();
        int gone;
        using (var leave = new NpgsqlCommand("DELETE FROM room_processes WHERE id = @me", c, tx))
        {
            leave.Parameters.AddWithValue("me", me);
            gone = leave.ExecuteNonQuery();
        }
        if (gone > 0)
        {
            DropEmptyRooms(c, tx, null);
            Notify(c, tx, RelayWire.Payloads(me, 0, RelayWire.Write([new RelayEvent.Gone(me)])));
        }
        using (var join = new NpgsqlCommand("INSERT INTO room_processes (id) VALUES (@me)", c, tx))
        {
            join.Parameters.AddWithValue("me", me);
            join.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>The process stops: its members leave every room at once.</summary>
    public static void Deregister(NpgsqlConnection c, string me)
    {
        using var tx = c.BeginTransaction();
        using (var leave = new NpgsqlCommand("DELETE FROM room_processes WHERE id = @me", c, tx))
        {
            leave.Parameters.AddWithValue("me", me);
            leave.ExecuteNonQuery();
        }
        DropEmptyRooms(c, tx, null);
        Notify(c, tx, RelayWire.Payloads(me, 0, RelayWire.Write([new RelayEvent.Gone(me)])));
        tx.Commit();
    }

    /// <summary>
    /// Says the process lives, and takes out every process silent for longer than <paramref name="deadAfter"/>
    /// (their members and objects with them), telling the others. Returns those it took out.
    /// </summary>
    public static List<string> Beat(NpgsqlConnection c, string me, TimeSpan deadAfter, long batch)
    {
        using var tx = c.BeginTransaction();
        Renew(c, tx, me);
        var dead = new List<string>();
        using (var reap = new NpgsqlCommand("DELETE FROM room_processes WHERE seen < now() - @after RETURNING id", c, tx))
        {
            reap.Parameters.AddWithValue("after", deadAfter);
            using var r = reap.ExecuteReader();
            while (r.Read()) dead.Add(r.GetString(0));
        }
        if (dead.Count > 0)
        {
            DropEmptyRooms(c, tx, null);
            Notify(c, tx, RelayWire.Payloads(me, batch, RelayWire.Write([.. dead.Select(d => new RelayEvent.Gone(d))])));
        }
        tx.Commit();
        return dead;
    }

    /// <summary>A block of actor numbers nobody else gets (until the numbers come round again, billions of players later).</summary>
    public static (int From, int To) TakeActors(NpgsqlConnection c)
    {
        using var next = new NpgsqlCommand("SELECT nextval('room_actor_blocks')", c);
        var block = Convert.ToInt32(next.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        var from = block * ActorsPerBlock;
        return (Math.Max(1, from), from + ActorsPerBlock);
    }

    /// <summary>
    /// Writes what the process's members did (seats given back, objects made, scenes set) and relays the
    /// batch's events to the others in the same transaction, so the others hear of it once it is in the tables.
    /// </summary>
    public static void Flush(NpgsqlConnection c, string me, IReadOnlyList<RelayEvent> events, IReadOnlyList<string> payloads)
    {
        if (events.All(e => e is RelayEvent.Called or RelayEvent.Streamed))
        {
            // Calls and stream updates change no table: their notifications go in one round trip, in one
            // implicit transaction. Should the others have taken this process for dead meanwhile, they have
            // let go of its members already and drop what these say.
            using var relay = new NpgsqlBatch(c);
            foreach (var p in payloads) relay.BatchCommands.Add(NotifyCommand(p));
            relay.ExecuteNonQuery();
            return;
        }
        using var tx = c.BeginTransaction();
        using (var batch = new NpgsqlBatch(c, tx))
        {
            batch.BatchCommands.Add(RenewCommand(me));
            var leaves = events.OfType<RelayEvent.Left>().ToList();
            var scenes = events.OfType<RelayEvent.SceneSet>().GroupBy(s => s.Room).Select(g => g.Last()).ToList();
            var spawns = events.OfType<RelayEvent.Spawned>().ToList();
            // Rows of rooms are locked in one order by every process, so two batches never wait on each other.
            string[] locked = [.. leaves.Select(l => l.Room).Concat(scenes.Select(s => s.Room)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];
            if (locked.Length > 0) batch.BatchCommands.Add(Command("SELECT 1 FROM rooms WHERE name = ANY(@rooms) ORDER BY name FOR UPDATE", ("rooms", locked)));
            if (leaves.Count > 0)
            {
                batch.BatchCommands.Add(Command("DELETE FROM room_members WHERE process = @me AND actor = ANY(@actors)",
                    ("me", me), ("actors", leaves.Select(l => l.Player.ActorNumber).ToArray())));
                batch.BatchCommands.Add(DropEmptyCommand(leaves.Select(l => l.Room).Distinct().ToArray()));
            }
            if (spawns.Count > 0)
            {
                batch.BatchCommands.Add(Command("""
                    INSERT INTO room_objects (process, id, room, actor, template, x, y)
                    SELECT @me, u.id, u.room, u.actor, u.template, u.x, u.y
                    FROM unnest(@ids, @rooms, @actors, @templates, @xs, @ys) AS u(id, room, actor, template, x, y)
                    WHERE EXISTS (SELECT 1 FROM room_members m WHERE m.process = @me AND m.actor = u.actor AND m.room = u.room)
                    ON CONFLICT DO NOTHING
                    """,
                    ("me", me), ("ids", spawns.Select(s => s.Object.Id).ToArray()), ("rooms", spawns.Select(s => s.Room).ToArray()),
                    ("actors", spawns.Select(s => s.Object.Owner.ActorNumber).ToArray()), ("templates", spawns.Select(s => s.Object.TemplateName).ToArray()),
                    ("xs", spawns.Select(s => s.Object.Position.X).ToArray()), ("ys", spawns.Select(s => s.Object.Position.Y).ToArray())));
            }
            if (scenes.Count > 0)
                batch.BatchCommands.Add(Command("UPDATE rooms r SET scene = u.scene FROM unnest(@rooms, @scenes) AS u(room, scene) WHERE r.name = u.room",
                    ("rooms", scenes.Select(s => s.Room).ToArray()), ("scenes", scenes.Select(s => s.Name).ToArray())));
            foreach (var p in payloads) batch.BatchCommands.Add(NotifyCommand(p));
            batch.ExecuteNonQuery();
            if (batch.BatchCommands[0].RecordsAffected != 1) throw TakenForDead();
        }
        tx.Commit();
    }

    /// <summary>Settles a claim of a seat; the room's members are told in the same transaction.</summary>
    public static ClaimAnswer Claim(NpgsqlConnection c, string me, RoomClaim claim, int maxRooms, long batchNo)
    {
        using var tx = c.BeginTransaction();
        int maxPlayers;
        string scene = "";
        long seat;
        // Every statement returns rows, so each has its result to read in turn.
        using (var batch = new NpgsqlBatch(c, tx))
        {
            batch.BatchCommands.Add(Command(RenewSql + " RETURNING 1", ("me", me)));
            if (claim.Create)
            {
                batch.BatchCommands.Add(Command("SELECT pg_advisory_xact_lock(@k)", ("k", RoomCountLock)));
                batch.BatchCommands.Add(Command("SELECT count(*)::int, coalesce(bool_or(name = @room), false) FROM rooms", ("room", claim.Room)));
            }
            else
            {
                batch.BatchCommands.Add(Command("SELECT max_players, scene FROM rooms WHERE name = @room FOR UPDATE", ("room", claim.Room)));
                batch.BatchCommands.Add(Command("SELECT count(*)::int FROM room_members WHERE room = @room", ("room", claim.Room)));
            }
            batch.BatchCommands.Add(new NpgsqlBatchCommand("SELECT nextval('room_seats')"));
            string? refusal;
            using (var r = batch.ExecuteReader())
            {
                if (!r.Read()) throw TakenForDead();
                r.NextResult();
                if (claim.Create)
                {
                    r.NextResult();
                    r.Read();
                    refusal = r.GetBoolean(1) ? RoomsHub.Exists(claim.Room) : r.GetInt32(0) >= maxRooms ? RoomsHub.NoMoreRooms : null;
                    maxPlayers = claim.MaxPlayers;
                }
                else
                {
                    var found = r.Read();
                    maxPlayers = found ? r.GetInt32(0) : 0;
                    if (found) scene = r.GetString(1);
                    r.NextResult();
                    r.Read();
                    refusal = !found ? RoomsHub.NoSuchRoom(claim.Room) : r.GetInt32(0) >= maxPlayers ? RoomsHub.Full : null;
                }
                r.NextResult();
                r.Read();
                seat = r.GetInt64(0);
            }
            if (refusal != null)
            {
                tx.Rollback();
                return ClaimAnswer.Refused(refusal);
            }
        }
        var room = new RoomSnapshot(claim.Room, maxPlayers, scene, [], []);
        var entered = new RelayEvent.Entered(claim.Room, maxPlayers, scene, seat, claim.Player);
        using (var batch = new NpgsqlBatch(c, tx))
        {
            if (claim.Create)
                batch.BatchCommands.Add(Command("INSERT INTO rooms (name, max_players) VALUES (@room, @max) RETURNING 1", ("room", claim.Room), ("max", maxPlayers)));
            batch.BatchCommands.Add(Command("INSERT INTO room_members (process, actor, room, uid, seat) VALUES (@me, @actor, @room, @uid, @seat) RETURNING 1",
                ("me", me), ("actor", claim.Player.ActorNumber), ("room", claim.Room), ("uid", claim.Player.UserId), ("seat", seat)));
            batch.BatchCommands.Add(Command(MembersQuery + " WHERE room = @room AND process <> @me ORDER BY seat", ("room", claim.Room), ("me", me)));
            batch.BatchCommands.Add(Command(ObjectsQuery + " WHERE o.room = @room AND o.process <> @me", ("room", claim.Room), ("me", me)));
            foreach (var p in RelayWire.Payloads(me, batchNo, RelayWire.Write([entered]))) batch.BatchCommands.Add(NotifyCommand(p));
            using var r = batch.ExecuteReader();
            if (claim.Create) r.NextResult();
            r.NextResult();
            while (r.Read()) room.Members.Add(ReadMember(r));
            r.NextResult();
            while (r.Read()) room.Objects.Add(ReadObject(r));
        }
        tx.Commit();
        return new ClaimAnswer(null, seat, room);
    }

    /// <summary>Every room of the world with the other processes' members and objects, as one moment saw them.</summary>
    public static List<RoomSnapshot> ReadWorld(NpgsqlConnection c, string me)
    {
        using var tx = c.BeginTransaction(System.Data.IsolationLevel.RepeatableRead);
        var rooms = new Dictionary<string, RoomSnapshot>(StringComparer.Ordinal);
        using (var batch = new NpgsqlBatch(c, tx))
        {
            batch.BatchCommands.Add(new NpgsqlBatchCommand("SELECT name, max_players, scene FROM rooms"));
            batch.BatchCommands.Add(Command(MembersQuery + " WHERE process <> @me ORDER BY seat", ("me", me)));
            batch.BatchCommands.Add(Command(ObjectsQuery + " WHERE o.process <> @me", ("me", me)));
            using var r = batch.ExecuteReader();
            while (r.Read()) rooms[r.GetString(0)] = new RoomSnapshot(r.GetString(0), r.GetInt32(1), r.GetString(2), [], []);
            r.NextResult();
            while (r.Read())
                if (rooms.TryGetValue(r.GetString(4), out var room)) room.Members.Add(ReadMember(r));
            r.NextResult();
            while (r.Read())
                if (rooms.TryGetValue(r.GetString(6), out var room)) room.Objects.Add(ReadObject(r));
        }
        tx.Commit();
        return [.. rooms.Values];
    }

    const string MembersQuery = "SELECT process, seat, actor, uid, room FROM room_members";

    const string ObjectsQuery = "SELECT o.id, o.template, o.x, o.y, o.actor, m.uid, o.room FROM room_objects o JOIN room_members m USING (process, actor)";

    static SeatedPlayer ReadMember(NpgsqlDataReader r) => new(r.GetString(0), r.GetInt64(1), new RoomPlayer(r.GetInt32(2), r.GetString(3)));

    static NetworkedObjectInfo ReadObject(NpgsqlDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), new RoomPlayer(r.GetInt32(4), r.GetString(5)), new Vector2(r.GetFloat(2), r.GetFloat(3)));

    static LostTouchException TakenForDead() => new("the world's other server processes took this one for dead");

    const string RenewSql = "UPDATE room_processes SET seen = now() WHERE id = @me";

    static void Renew(NpgsqlConnection c, NpgsqlTransaction tx, string me)
    {
        using var renew = new NpgsqlCommand(RenewSql, c, tx);
        renew.Parameters.AddWithValue("me", me);
        if (renew.ExecuteNonQuery() != 1) throw TakenForDead();
    }

    static NpgsqlBatchCommand RenewCommand(string me) => Command(RenewSql, ("me", me));

    /// <summary>
    /// Drops the rooms (of <paramref name="names"/>, or all) nobody sits in. The rows are locked first and
    /// looked at again after, so a seat given meanwhile keeps its room.
    /// </summary>
    static void DropEmptyRooms(NpgsqlConnection c, NpgsqlTransaction tx, string[]? names)
    {
        var empty = new List<string>();
        using (var find = new NpgsqlCommand("SELECT name FROM rooms r WHERE NOT EXISTS (SELECT 1 FROM room_members m WHERE m.room = r.name) ORDER BY name FOR UPDATE", c, tx))
        using (var r = find.ExecuteReader())
            while (r.Read()) empty.Add(r.GetString(0));
        if (names != null) empty = [.. empty.Intersect(names)];
        if (empty.Count == 0) return;
        using var drop = new NpgsqlCommand(DropEmptySql, c, tx);
        drop.Parameters.AddWithValue("rooms", empty.ToArray());
        drop.ExecuteNonQuery();
    }

    const string DropEmptySql = "DELETE FROM rooms r WHERE name = ANY(@rooms) AND NOT EXISTS (SELECT 1 FROM room_members m WHERE m.room = r.name)";

    static NpgsqlBatchCommand DropEmptyCommand(string[] rooms) => Command(DropEmptySql, ("rooms", rooms));

    static void Notify(NpgsqlConnection c, NpgsqlTransaction tx, IReadOnlyList<string> payloads)
    {
        using var batch = new NpgsqlBatch(c, tx);
        foreach (var p in payloads) batch.BatchCommands.Add(NotifyCommand(p));
        batch.ExecuteNonQuery();
    }

    static NpgsqlBatchCommand NotifyCommand(string payload) => Command("SELECT pg_notify('" + Channel + "', @p)", ("p", payload));

    static NpgsqlBatchCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters) command.Parameters.Add(new NpgsqlParameter(name, value));
        return command;
    }
}
