using System.Numerics;
using Game.character.profile;
using Game.shell.dev;
using Game.shell.rewards;
using Platform.Engine;
using Tests.Desktop;
using Tests.lobby;
using Tests.shell.dev;

namespace Tests.character.profile;

/// <summary>
/// The reward popup the profile shows after a reward code is claimed, in the game's own window under Xvfb:
/// the HUD's player corner opens the profile, its reward-code button the box, a code of the operators' seed is
/// typed and confirmed, and the popup that shows the code's rewards takes the tap that closes it; then the
/// profile's close. A click on each control reaches that control, not the HUD, the village or the window
/// behind it. Where each control lies is worked out from the same lobby laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class RewardCodeEndToEndTests : ProbeFixture
{
    const string Corner = "Canvas GUI Lobby/Panel/Player HUD";
    const string Profile = "Lobby Windows/" + PlayerProfileLayout.ObjectName + "/Window/";
    const string Box = Profile + "Reward Code Window/Panel/";
    const string Field = Box + "Code";
    const string Popup = "Reward Popup/Reward Window 2";

    /// <summary>One of the codes a new database is seeded with.</summary>
    const string Code = "WELCOME2025";

    /// <summary>
    /// The popup takes a tap anywhere. It shows once the server has answered the claim; until then the popup's
    /// point must be one where a tap reaches nothing, so that the tap can be made again until the popup takes
    /// it: the profile's title ribbon.
    /// </summary>
    const string PopupPoint = Profile + "Frame/Title";

    [Fact]
    public void A_claimed_reward_codes_popup_takes_the_tap_that_closes_it()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        LobbyClicks.Play(started, [(Corner, Corner), (Profile + "right panel/Panel profile/Reward Code/Button", Profile + "right panel/Panel profile/Reward Code/Button")], points);
        // The field takes the keyboard on its press and reports no click; the popup below shows it got the code.
        started.Click(points[Field]);
        started.Type(Code);
        LobbyClicks.Play(started, [(Box + "Confirm/Button", Box + "Confirm/Button")], points);
        LobbyClicks.Play(started, [(PopupPoint, Popup)], points, arriving: _ => true);
        LobbyClicks.Play(started, [(Profile + "Frame/Close", Profile + "Frame/Close")], points);
        Assert.DoesNotContain("Message box: ", started.Game.Output);
    }

    /// <summary>Where each control lies on a 1280x720 screen: the lobby built headless, the profile opened with its
    /// reward-code box over it, and the popup over the profile; a tap at the popup's point reaches nothing
    /// while the popup is away.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby();
        lobby.Note(Corner);
        var profile = SceneObject.FindBehaviour<PlayerProfile>()!;
        profile.OpenWindow();
        lobby.Frames(30);
        foreach (var path in new[] { Profile + "right panel/Panel profile/Reward Code/Button", PopupPoint, Profile + "Frame/Close" }) lobby.Note(path);
        Assert.Null(lobby.Click(lobby.Points[PopupPoint]));
        profile.rewardCodeWindow!.SetActive(true);
        lobby.Frames(30);
        foreach (var path in new[] { Field, Box + "Confirm/Button" }) lobby.Note(path);
        profile.rewardCodeWindow.SetActive(false);
        var popup = RewardManager.instance!;
        popup.ShowPaid(RewardType.Diamond, null, 100);
        popup.Fetch(2);
        lobby.Frames(30);
        Assert.Equal(Popup, Path(lobby.Click(lobby.Points[PopupPoint])));
        profile.CloseWindow();
        return lobby.Points;
    }

    static string? Path(SceneObject? o) => o == null ? null : o.Parent is { } p ? Path(p) + "/" + o.Name : o.Name;
}
