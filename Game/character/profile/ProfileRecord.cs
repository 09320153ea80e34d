using System.Globalization;
using Game.art.badges;
using Game.battle_modes.pvp;
using Game.items;
using Game.lobby;
using Game.lobby.figures;
using Game.player;
using Game.shell.data;
using Platform.Cloud.Database;

namespace Game.character.profile;

/// <summary>
/// Another player as their profile shows them, read from the public part of their record key by key: what a
/// duel fights (<see cref="OpponentRecord"/>: the looks, what they wear, the attributes, the soul bonuses and the
/// slotted abilities) and further the portrait, the guild, the banned mark and the passive skills' levels of
/// their "status", and of their "counter" the last time they were seen playing and the VIP level. The record
/// is the other player's to write, so every value is checked as it is read: one of the wrong type or out of
/// range gives the default, a guild id that is no key is left out and names are kept plain and short.
/// </summary>
public sealed class ProfileRecord
{
    /// <summary>As many passive levels as the status holds.</summary>
    public const int PassiveSlots = 80;

    // Well beyond any level a passive has.
    const int MaxPassiveLevel = 100;

    /// <summary>The looks, the worn items and the fight keys.</summary>
    public OpponentRecord opponent = new();

    /// <summary>A built-in portrait by its number, or -1 for the uploaded picture.</summary>
    public int avatar;

    public string guildID = "";
    public string guildName = "";
    public bool isBan;
    public int[] passiveSkill = new int[PassiveSlots];

    /// <summary>The record had a "counter" part that said when the player was last seen.</summary>
    public bool hasLastExit;

    /// <summary>Server seconds of the player's last save while playing.</summary>
    public long last_exit_time;

    /// <summary>The VIP level, 0 (none) to the highest badge.</summary>
    public int currentVIP_level;

    public PublicLook look => opponent.look;

    /// <summary>
    /// Reads a player on a game server, key by key. Faults with the database's error when a read fails (the
    /// rules refuse one, the server cannot be reached); a player without a record reads as one with the defaults.
    /// </summary>
    public static async Task<ProfileRecord> ReadAsync(DatabaseClient database, string server, string uid)
    {
        var fight = OpponentRecord.ReadAsync(database, server, uid);
        var status = Keys(database, DatabasePaths.ProfileStatus, k => DatabasePaths.PublicStatusKey(server, uid, k));
        var counter = Keys(database, DatabasePaths.ProfileCounter, k => DatabasePaths.PublicCounterKey(server, uid, k));
        var r = From(await status.ConfigureAwait(false), await counter.ConfigureAwait(false));
        r.opponent = await fight.ConfigureAwait(false);
        return r;
    }

    static async Task<Dictionary<string, DataSnapshot>> Keys(DatabaseClient database, IReadOnlyList<string> keys, Func<string, string> path)
    {
        var reads = keys.Select(k => database.Reference(path(k)).GetValueAsync()).ToList();
        var values = await Task.WhenAll(reads).ConfigureAwait(false);
        return keys.Zip(values).ToDictionary(p => p.First, p => p.Second);
    }

    /// <summary>The profile's own keys from what was read: <see cref="DatabasePaths.ProfileStatus"/> and
    /// <see cref="DatabasePaths.ProfileCounter"/> by name (the duel's part stays the default).</summary>
    public static ProfileRecord From(IReadOnlyDictionary<string, DataSnapshot> status, IReadOnlyDictionary<string, DataSnapshot> counter)
    {
        var r = new ProfileRecord();
        static DataSnapshot? Key(IReadOnlyDictionary<string, DataSnapshot> record, string k) => record.TryGetValue(k, out var s) && s.Exists ? s : null;

        if (Key(status, StatusKeys.Avatar) is { Value: long or double } avatar)
        {
            var n = avatar.AsInt(0);
            r.avatar = n == -1 || (n >= 0 && n < CharacterLooks.AvatarCount) ? n : 0;
        }
        if (Key(status, StatusKeys.GuildID)?.Value is string id && DataPath.IsValidKey(id) && id.Length <= 64) r.guildID = id;
        if (Key(status, StatusKeys.GuildName)?.Value is string name) r.guildName = PublicLook.PlainName(name);
        r.isBan = Key(status, StatusKeys.IsBan)?.ReadsAsTrue ?? false;
        if (Key(status, StatusKeys.PassiveSkill) is { HasChildren: true } passives)
            foreach (var entry in passives.Children)
                if (int.TryParse(entry.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < PassiveSlots && entry.Value is long or double)
                    r.passiveSkill[i] = Math.Clamp(entry.AsInt(0), 0, MaxPassiveLevel);

        if (Key(counter, CounterKeys.LastExitTime) is { Value: long or double } exit && exit.AsLong(-1) >= 0)
        {
            r.hasLastExit = true;
            r.last_exit_time = exit.AsLong();
        }
        if (Key(counter, CounterKeys.CurrentVipLevel) is { Value: long or double } vip) r.currentVIP_level = Math.Clamp(vip.AsInt(0), 0, VipBadgeArt.Levels);
        return r;
    }

    /// <summary>
    /// Puts the record on the profile's holders, which are never the signed-in player's: the status after a
    /// reset gets the looks, the fight keys and the profile's keys; the counter its two keys.
    /// </summary>
    public void CopyTo(PlayerStatus status, GameCounter counter)
    {
        opponent.CopyTo(status);
        status.avatar = avatar;
        status.guildID = guildID;
        status.guildName = guildName;
        status.isBan = isBan;
        status.passiveSkill = [.. passiveSkill];
        counter.last_exit_time = last_exit_time;
        counter.currentVIP_level = currentVIP_level;
    }
}
