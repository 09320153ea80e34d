using System.Text;
using Game.shell.data;
using Platform.Cloud.Database;
using Platform.Data;

namespace Game.guild.records;

/// <summary>
/// Reads a guild's record into a fresh <see cref="GuildData"/>, as any signed-in player may: each stored value
/// (a value missing from the record keeps the fresh record's), then the members in key order, each with its
/// key as <see cref="GuildMember.userId"/>, and the log lines in key order (the order of writing). A member
/// entry without a name or without a position is left out and its key noted. The values are read side by side
/// (the guild's chat, which only members read, is not among them). Runs on any thread and touches no game object.
/// </summary>
public static class GuildRecordReader
{
    public static async Task<GuildRead> Read(DatabaseClient db, string realm, string guildId, bool members = true, bool logs = false)
    {
        var values = GuildKeys.RecordValues.Select(key => db.Reference(DatabasePaths.GuildValue(realm, guildId, key)).GetValueAsync()).ToList();
        var memberRead = members ? db.Reference(DatabasePaths.GuildMembers(realm, guildId)).GetValueAsync() : null;
        var logRead = logs ? db.Reference(DatabasePaths.GuildLogs(realm, guildId)).GetValueAsync() : null;
        var snapshots = await Task.WhenAll(values).ConfigureAwait(false);

        var guild = new GuildData { id = guildId };
        var json = new StringBuilder("{");
        for (var i = 0; i < snapshots.Length; i++)
        {
            if (snapshots[i].GetRawJson() is not { } raw) continue;
            if (json.Length > 1) json.Append(',');
            json.Append(System.Text.Json.JsonSerializer.Serialize(GuildKeys.RecordValues[i])).Append(':').Append(raw);
        }
        RecordJson.TryOverwrite(json.Append('}').ToString(), guild);
        guild.COIN = guild.coin;
        var exists = snapshots[GuildKeys.RecordValues.ToList().IndexOf(GuildKeys.Name)].Exists;

        var broken = new List<string>();
        if (memberRead != null)
            foreach (var child in (await memberRead.ConfigureAwait(false)).Children)
            {
                if (Member(child) is { } member) guild.memberList.Add(member);
                else if (child.Key is { Length: > 0 } key) broken.Add(key);
            }
        if (logRead != null)
            foreach (var line in (await logRead.ConfigureAwait(false)).Children)
                guild.guildLogs.Add(new GuildLogsData
                {
                    key = line.Key ?? "",
                    type = line.Child(GuildKeys.LogType).AsString() ?? "",
                    player = line.Child(GuildKeys.LogPlayer).AsString() ?? "",
                    time = line.Child(GuildKeys.LogTime).AsString() ?? "",
                    data = line.Child(GuildKeys.LogData).AsString() ?? "",
                });
        return new GuildRead(guild, exists, broken);
    }

    /// <summary>A member entry, or null for one without a name or a position.</summary>
    public static GuildMember? Member(DataSnapshot child)
    {
        if (!child.HasChild(GuildKeys.MemberType) || child.GetRawJson() is not { } raw) return null;
        var member = new GuildMember();
        if (!RecordJson.TryOverwrite(raw, member) || member.userName.Length == 0) return null;
        member.userId = child.Key ?? "";
        return member;
    }

    /// <summary>The realm's rank entries as the join list reads them, key by key; an entry without a name is left out.</summary>
    public static GuildRankData? RankEntry(DataSnapshot child)
    {
        if (!child.HasChild(GuildKeys.Name)) return null;
        return new GuildRankData
        {
            id = child.Key ?? "",
            name = child.Child(GuildKeys.Name).AsString() ?? "",
            level = child.Child(GuildKeys.Level).AsInt(),
            needMember = child.Child(GuildKeys.NeedMember).AsInt(),
            memberCount = child.Child(GuildKeys.MemberCount).AsInt(),
            reg_open = child.Child(GuildKeys.RegOpen).AsBool(),
            req_level = child.Child(GuildKeys.ReqLevel).AsInt(),
            req_power = child.Child(GuildKeys.ReqPower).AsInt(),
        };
    }
}
