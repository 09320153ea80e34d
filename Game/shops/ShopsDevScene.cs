using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.time;
using Platform.Engine;

namespace Game.shops;

/// <summary>
/// A developer scene, off the player's road: the developer lobby (a database of its own in memory, every
/// click logged) with the developer at the weapon shop's stand and a purse of coins and diamonds, to check
/// the shops' look and that each of their buttons takes its taps before the HUD does.
/// </summary>
public static class ShopsDevScene
{
    public const string SceneName = "Dev_Shops";

    public static void Build(Scene scene)
    {
        LobbyDevScene.Build(scene);
        if (PlayerStatus.instance is { } player)
        {
            player.COIN = 200_000;
            player.DIAMOND = 20_000;
            // The record holds the level the coin shop's server reads.
            player.SaveValueToDatabase(StatusKeys.Level, player.LEVEL, waitLoaded: true);
        }
        StandBy(ShopsLobby.ShopHouse);
        // The sandbox has no server time: the device's clock stands in, so the tabs count down to their resets.
        var now = Online_Time.DeviceClock.GetUtcNow().ToUnixTimeSeconds();
        (Online_Time.startGameTime, Online_Time.Start_Day_Time) = (now, Online_Time.DayStart(now));
        (Online_Time.Start_Week_Time, Online_Time.Start_Month_Time) = (Online_Time.WeekKey(now), Online_Time.MonthKey(now));
        if (Online_Time.instance is { } clock) clock.startTime = (float)Clock.RealtimeSinceStartup;
    }

    /// <summary>Puts the lobby's character, and the camera over it, just before a stand.</summary>
    public static void StandBy(string npc)
    {
        if (SceneObject.FindByPath("Character") is not { } character || SceneObject.FindByPath(npc) is not { } stand) return;
        var at = stand.Transform.Position + new System.Numerics.Vector3(StandDistance, 0, 0);
        character.Transform.Position = at with { Y = character.Transform.Position.Y };
        if (SceneObject.FindByPath("Main Camera") is { } camera)
            camera.Transform.Position = new System.Numerics.Vector3(at.X, at.Y + CharacterSpawnPosition.CameraRise, camera.Transform.Position.Z);
    }

    const float StandDistance = 3f;
}
