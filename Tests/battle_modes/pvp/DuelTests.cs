/*
 * Covers duels against a copy of another player, built from that player's database record. The
 * first test walks the whole way from the lobby figure through the profile to the won duel, and
 * compares both players' records before and after. The second tries the database rules as an
 * ordinary player, and the third feeds OpponentRecord a malformed record and checks what each
 * field becomes. SeedRival writes the rival for the first two, and its values are the ones their
 * assertions repeat.
 */
using Game.battle_modes.arena;
using Game.battle_modes.pvp;
using Game.character.profile;
using Game.items;
using Game.lobby.figures;
using Game.shell.data;
using Platform.Cloud.Database;
using Platform.Engine;
using Tests.progression;
using Tests.shell.signin;

namespace Tests.battle_modes.pvp;

public class DuelTests
{
    const string Rival = "rival";
    /// <summary>
    /// Seeding, comparing and the access checks all build on this one path.
    /// </summary>
    const string RivalUser = "GameServer/11/User/" + Rival;

    /// <summary>Another player of server 11: an archer in a guild, with a fortune that a duel may not see.</summary>
    static void SeedRival(LobbyWorld w) => SignInWorld.Wait(w.W.Operator.Root.UpdateChildren(new Dictionary<string, object?>
    {
        [RivalUser + "/status"] = new Dictionary<string, object?>
        {
            ["characterName"] = "Rival",
            ["level"] = 12,
            ["STR"] = 30,
            ["AGI"] = 20,
            ["INT"] = 5,
            ["s_defend"] = 250,
            ["face_index"] = 2,
            ["hair_index"] = 1,
            ["hair_color"] = "#AA3322",
            ["UseSlot_Skill_2"] = new List<object> { 1, -1, -1, -1 },
            ["coin"] = 987_654,
            ["diamond"] = 4_321,
            ["isGM"] = false,
            ["isBan"] = false,
            ["guildID"] = "guild-7",
            ["energy"] = 55,
        },
        [RivalUser + "/item"] = new Dictionary<string, object?>
        {
            ["itemSlot"] = new List<object> { "", "", "", "BM0003|1|", "AD0005|1|", "", "", "", "" },
            ["fashionSlot"] = new List<object> { "HAT_PIRATE|1|" },
            ["showSkin_hair"] = false,
        },
    }));

    [Fact]
    public void A_duel_against_another_players_copy_runs_to_its_end_and_nothing_is_paid_or_saved()
    {
        using var world = new BattleModesWorld(w =>
        {
            // A player of this strength wins the duel, which the result's title is checked for
            // later.
            BattleModesWorld.Strong(20)(w);
            SeedRival(w);
            // The lobby's figures are picked from the ranking: the rival is the one other player in it.
            foreach (var uid in new[] { LobbyWorld.Uid, Rival })
                SignInWorld.Wait(w.W.Operator.Reference("GameServer/11/Ranking/User/" + uid).SetValue(new Dictionary<string, object?> { ["name"] = uid, ["avatar"] = 0, ["power"] = 10, ["level"] = 1, ["chapter"] = 0 }));
        });
        // The complete JSON is kept, so a change to any field of the rival shows afterwards.
        var rivalBefore = world.W.Read(RivalUser).GetRawJson();
        // For the mail its mere existence is enough: a reward sent by mail would create it.
        var mineBefore = (world.Read("status").GetRawJson(), world.Read("item").GetRawJson(), world.Read("mail").Exists);

        // The duel starts from the rival's profile, which a tap on their figure in the lobby opens.
        var figures = SceneObject.FindBehaviour<AI_CharacterLoadManager>()!;
        world.W.StepUntil(() => figures.IsDone, "the figures' loading");
        // Single also proves that the player's own ranking entry produced no figure.
        var figure = Assert.Single(figures.figures);
        world.W.Runtime.RunFrames(2);
        // Aims 0.8 units above the figure's origin, then converts to screen coordinates, since the
        // pointer lives in those.
        var screen = Platform.World2D.Camera.Main!.WorldToScreen(figure.Transform.Position + new System.Numerics.Vector3(0, 0.8f, 0));
        Platform.Input.InputState.SetPointer(new System.Numerics.Vector2(screen.X, screen.Y));
        Assert.True(figure.Tap());
        var profile = ProfileWindow.instance!;
        // Pressing the duel button before the record is loaded would test a half-filled window, so
        // both the record and the name are awaited.
        world.W.StepUntil(() => profile.loaded != null && profile.parts!.Name.Content == "Rival", "the profile filled in");
        profile.parts!.Duel.OnClick.Invoke();
        var result = world.FightToTheEnd(ArenaScene.DuelScene);
        // The profile may have gone with the lobby's scene, so being alive is asked before its
        // window is touched.
        Assert.False(profile.IsAlive && profile.window!.ActiveSelf);

        Assert.Equal(ArenaResult.WinText, result.title!.Content);
        Assert.False(result.rewardPanel!.ActiveSelf);
        // The copy holds what the rival's public record says (their guild too, which their profile shows), and
        // nothing of their fortune or roles.
        var copy = PVPStatic.instance!.Status!;
        Assert.Equal(("Rival", 12, 30, 250, 2, "#AA3322"), (copy.characterName, copy.GetLevel(), copy.STR, copy.s_defend, copy.face_index, copy.hair_color));
        // The seeded status names no class, so Archer has to be worked out and not read from a
        // classPlayer key.
        Assert.Equal(WeaponClass.Archer, copy.classPlayer);
        Assert.Equal([1, -1, -1, -1], copy.UseSlot_Skill_2);
        Assert.NotEqual(987_654, copy.COIN);
        Assert.NotEqual(4_321, copy.DIAMOND);
        // The guild comes across, but energy is 20 and not the 55 on record.
        Assert.Equal(("guild-7", false, 20), (copy.guildID, copy.isGM, copy.energy));
        Assert.False(PVPStatic.instance.showSkin_hair);
        Assert.Equal("BM0003", PVPStatic.instance.itemSlot[3].itemData!.itemCode);

        // Nothing reached either player: the rival's record is as it was, and the duel paid and saved nothing.
        world.Lobby.Play(1);
        // Time runs first, so a late save would be caught by the two comparisons.
        Assert.Equal(rivalBefore, world.W.Read(RivalUser).GetRawJson());
        Assert.Equal(mineBefore, (world.Read("status").GetRawJson(), world.Read("item").GetRawJson(), world.Read("mail").Exists));
        world.BackToLobby(result);
    }

    [Fact]
    public void Another_player_reads_only_the_public_keys_of_a_status_and_writes_none_of_them()
    {
        using var world = new BattleModesWorld(SeedRival);
        // This client is bound by the rules; the seeding went through the operator's client, which
        // is not.
        var db = world.W.Player;
        // The continuation turns a refused request into false; waiting on the request itself would
        // throw.
        static bool Done(Task t) => SignInWorld.Wait(t.ContinueWith(r => r.IsCompletedSuccessfully));
        foreach (var key in DatabasePaths.PublicStatus.Concat(DatabasePaths.DuelStatus).Concat(DatabasePaths.ProfileStatus))
        {
            // Each listed key is read by itself, and the same key must refuse a write.
            Assert.True(Done(db.Reference(DatabasePaths.PublicStatusKey("11", Rival, key)).GetValueAsync()), key + " is refused");
            Assert.False(Done(db.Reference(RivalUser + "/status/" + key).SetValue(999)), key + " is writable by another player");
        }
        // The first entry stands for the status as a whole. It must be refused although single
        // keys are readable, because it would carry the coins along.
        foreach (var key in new[] { "", "coin", "diamond", "isGM", "energy", "soul_tower_level", "soul_used", "s_expBonus", "s_goldBonus" })
        {
            var read = db.Reference(RivalUser + "/status" + (key.Length > 0 ? "/" + key : "")).GetValueAsync();
            Assert.False(Done(read), (key.Length > 0 ? key : "the whole status") + " is readable by another player");
        }
        // Nor through the parent: a multi-key update, the whole status replaced or the record removed.
        Assert.False(Done(db.Reference(RivalUser + "/status").UpdateChildren(new Dictionary<string, object?> { ["STR"] = 1, ["s_attack"] = 0 })));
        Assert.False(Done(db.Reference(RivalUser + "/status").SetValue(new Dictionary<string, object?> { ["characterName"] = "Rival" })));
        Assert.False(Done(db.Reference(RivalUser).Remove()));
        // Read back by the operator: the refused writes left no trace, neither on a public key nor
        // on a private one.
        Assert.Equal(30, world.W.Read(RivalUser + "/status/STR").AsInt());
        Assert.Equal(987_654, world.W.Read(RivalUser + "/status/coin").AsInt());
        // The path builder refuses a key that is not public before any request is made.
        Assert.Throws<ArgumentException>(() => DatabasePaths.PublicStatusKey("11", Rival, "coin"));
    }

    [Fact]
    public void A_record_the_other_player_wrote_is_checked_field_by_field()
    {
        using var engine = DatabaseEngine.InMemory(Tests.Database.TestDatabase.GameRules());
        // Written as operator, so the rules do not stop the bad values and the reader has to cope
        // with them.
        using var op = DatabaseClient.OperatorForEngine(engine);
        SignInWorld.Wait(op.Reference("GameServer/3/User/x").SetValue(new Dictionary<string, object?>
        {
            ["status"] = new Dictionary<string, object?>
            {
                ["characterName"] = "Ev\u0001il\nName that is far too long",
                ["level"] = 5000,
                ["classPlayer"] = 17,
                ["STR"] = -50,
                ["AGI"] = "many",
                ["s_attack"] = 2_000_000_000,
                ["s_dodge"] = -4.5,
                ["face_index"] = 99,
                ["hair_color"] = "red",
                ["UseSlot_Skill_0"] = new List<object> { 50, -7, 2 },
                ["abilitySkillLevel_0"] = new List<object> { 9999, -1 },
            },
            ["item"] = new Dictionary<string, object?> { ["itemSlot"] = new List<object> { "NOTANITEM|1|", 12 } },
        }));

        // Must complete without throwing, whatever the fields hold.
        var r = SignInWorld.Wait(OpponentRecord.ReadAsync(op, "3", "x"));

        // The control character and the line break are dropped first, then the name is cut to 16
        // characters.
        Assert.Equal("EvilName that is", r.look.characterName);
        // Level 5000 is capped at 350, class 17 becomes Sword and STR -50 becomes 0. AGI holds
        // text instead of a number and falls back to 1, not to 0.
        Assert.Equal((350, WeaponClass.Sword, 0, 1), (r.look.level, r.look.classPlayer, r.STR, r.AGI));
        // The attack is capped and the negative dodge raised to 0, but face 99 goes back to 0
        // instead of the highest face, and a colour not in hex form gets the default.
        Assert.Equal((100_000_000, 0f, 0, "#393939"), (r.s_attack, r.s_dodge, r.look.face_index, r.look.hair_color));
        // 50 is capped at 8, -7 becomes -1, 2 stays, and the missing fourth place is filled with
        // -1.
        Assert.Equal([8, -1, 2, -1], r.UseSlot_Skill[0]);
        Assert.Equal([100, 0], r.abilitySkillLevel[0][..2]);
        // An unknown item code and a bare number both leave their slot empty.
        Assert.All(r.look.equipment, Assert.Null);
    }
}
