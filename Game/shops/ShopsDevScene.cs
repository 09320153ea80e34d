using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.time;
using Game.shops.ads;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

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
        BannerButtons();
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

    /// <summary>The banner's three buttons (load, show, hide) in a column at the left edge, and the banner they drive.</summary>
    static void BannerButtons()
    {
        var canvas = UiFactory.Canvas("Banner Buttons", Game.shell.ui.ShellScreens.CurrencyBarOrder - 1);
        var column = UiFactory.Element("Buttons", canvas.Owner);
        UiBox.Whole.Inset(24).Columns(0, 1, 6)[0].Rows(8, 1, 1, 1, 5)[0].Apply(column);
        var rows = UiBox.Whole.Rows(8, 1, 1, 1);
        Button Make(string name, int row)
        {
            var button = UiFactory.Button(column.Owner, name, name, ButtonStyle.Gold);
            rows[row].Apply(button.RectTransform);
            return button;
        }
        var (load, show, hide) = (Make("Load Banner", 0), Make("Show Banner", 1), Make("Hide Banner", 2));
        canvas.Owner.AddBehaviour<ADS_Banner>(b => (b._loadBannerButton, b._showBannerButton, b._hideBannerButton) = (load, show, hide));
        AdBannerView.Build(canvas.Owner);
    }
}
