using System.Collections;
using Game.combat.world;
using Game.guild.records;
using Game.guild.window;
using Game.lobby;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Services;

namespace Game.guild.room;

/// <summary>
/// The guild room's presence. Every 2 seconds the player's game reports the character's place into its own
/// member entry and reads the members: a member who reported lately gets a figure that walks to the reported
/// place (within 180 s at the first reading, 60 s after), and the figures of members who stopped reporting or
/// left the guild go. A first reading that fails is tried again; a player who is no longer a member stops
/// reporting and goes back to the lobby. No reading starts while one runs.
/// </summary>
public class GuildInfo : Behaviour
{
    public const float ReportSeconds = 2;
    public const long FirstSeen = 180;
    public const long SeenLately = 60;

    public static DatabaseReference? guild_data;
    public static DatabaseReference? guild_member;
    public static DatabaseReference? guild_My_member;

    /// <summary>Another member's figure, copied for each (inactive).</summary>
    public SceneObject? template;

    /// <summary>Where the figures stand.</summary>
    public SceneObject? figures;

    public readonly List<GuildMemberPairToAI> memberInGuildList = [];
    public bool startRunning;
    public GuildData myGuildData = new();
    public float timeout;

    bool reading;

    static string OwnKey => GuildKeys.MemberKey(Online_Login.server, ServiceRegistry.SignIn.Uid ?? "");

    protected override void OnStart()
    {
        if (!Online_LoadData.isLoadData || Game.player.PlayerStatus.instance is not { } player || !DataPath.IsValidKey(player.guildID)) return;
        var realm = GuildMembership.Realm(Online_Login.ServerIndex);
        guild_data = Online_LoadData.Database.Reference(DatabasePaths.GuildRecord(realm, player.guildID));
        guild_member = Online_LoadData.Database.Reference(DatabasePaths.GuildMembers(realm, player.guildID));
        guild_My_member = Online_LoadData.Database.Reference(DatabasePaths.GuildMemberByKey(realm, player.guildID, OwnKey));
        StartRoutine(LoadGuildData());
    }

    /// <summary>The first reading, tried again every report period until it answers.</summary>
    public IEnumerator LoadGuildData()
    {
        while (true)
        {
            var read = guild_member!.GetValueAsync();
            yield return Wait.For(read);
            if (read.IsCompletedSuccessfully)
            {
                if (!Place(read.Result, FirstSeen)) yield break;
                startRunning = true;
                yield break;
            }
            Log.Warning("Load Data Fail: " + (read.Exception?.GetBaseException().Message ?? "DATABASE ERROR!!!"));
            yield return Wait.Seconds(ReportSeconds);
        }
    }

    protected override void OnUpdate()
    {
        if (!startRunning || !Online_LoadData.isLoadData) return;
        timeout += Clock.DeltaTime;
        if (timeout < ReportSeconds) return;
        timeout = 0;
        var at = CharacterDragMove.instance?.Owner.Transform.Position ?? default;
        var report = guild_My_member!.UpdateChildren(new Dictionary<string, object?>
        {
            [GuildKeys.InX] = at.X,
            [GuildKeys.InY] = at.Y,
            [GuildKeys.InLast] = Online_Time.GetDummyTime(),
        });
        report.ContinueWith(t => Log.Warning("The guild room's report did not land: " + t.Exception?.GetBaseException().Message), TaskContinuationOptions.OnlyOnFaulted);
        if (!reading) StartRoutine(LoadAllMemberData());
    }

    /// <summary>A later reading: figures kept, retargeted, added and removed.</summary>
    public IEnumerator LoadAllMemberData()
    {
        reading = true;
        var read = guild_member!.GetValueAsync();
        yield return Wait.For(read);
        reading = false;
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning("Load Data Fail: " + (read.Exception?.GetBaseException().Message ?? "DATABASE ERROR!!!"));
            yield break;
        }
        Place(read.Result, SeenLately);
    }

    /// <summary>
    /// Brings the figures in step with a reading of the members, showing those seen within <paramref name="within"/>
    /// seconds; false (and the way back to the lobby) when the player is no longer among them.
    /// </summary>
    bool Place(DataSnapshot members, long within)
    {
        myGuildData.memberList.Clear();
        foreach (var child in members.Children)
            if (GuildRecordReader.Member(child) is { } member) myGuildData.memberList.Add(member);
        if (myGuildData.memberList.All(m => m.userId != OwnKey))
        {
            startRunning = false;
            Log.Info("Guild: the player is no longer in the guild.");
            StartRoutine(GuildWindow.BackToLobbyWhenOut());
            return false;
        }
        var now = Online_Time.GetDummyTime();
        var before = memberInGuildList.Count;
        foreach (var pair in memberInGuildList.Where(p => myGuildData.memberList.All(m => m.userId != p.memberDaa.userId)).ToList()) Remove(pair);
        foreach (var member in myGuildData.memberList.Where(m => m.userId != OwnKey))
        {
            var pair = memberInGuildList.Find(p => p.memberDaa.userId == member.userId);
            if (now - member.in_last > within)
            {
                if (pair != null) Remove(pair);
                continue;
            }
            if (pair == null)
            {
                if (template == null) continue;
                var figure = SceneObject.Instantiate(template, figures);
                figure.SetActive(true);
                figure.Transform.Position = new System.Numerics.Vector3(member.in_x, member.in_y, 0);
                pair = new GuildMemberPairToAI(figure.GetBehaviour<AI_Character_MoveInGuild>()!, member);
                memberInGuildList.Add(pair);
            }
            pair.memberDaa = member;
            pair.UpdatePosition();
        }
        if (memberInGuildList.Count != before) Log.Info($"Guild room: {memberInGuildList.Count} members in view.");
        return true;
    }

    void Remove(GuildMemberPairToAI pair)
    {
        memberInGuildList.Remove(pair);
        SceneObject.Destroy(pair.obj.Owner);
    }

    protected override void OnDestroyed()
    {
        guild_data = guild_member = guild_My_member = null;
    }
}
