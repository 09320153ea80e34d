using System.Numerics;
using Game.character;
using Game.character.draws;
using Game.character.forge;
using Game.character.profile;
using Game.lobby;
using Game.player;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.World2D;
using Tests.Desktop;
using Tests.lobby;
using Tests.Services;
using Tests.shell.dev;

namespace Tests.character;

/// <summary>
/// The forge, the profile with its avatar chooser and code box, the fishing and rune draws and their reward
/// panel in the game's window under Xvfb, over the lobby's HUD in the developer scene that logs the path of
/// every object a click reaches: a click on each of their buttons reaches that button, not the HUD or the
/// village behind it, and the forge's upgrade is made. Where each button lies is worked out from the same
/// lobby laid out headless at the window's size.
/// </summary>
[Trait("Category", "EndToEnd")]
public class CharacterWindowsEndToEndTests : ProbeFixture
{
    const string Forge = "Lobby Windows/Craft Window/Window/";
    const string Profile = "Lobby Windows/Player Profile/Window/";
    const string Fishing = "Lobby Windows/Fishing Window/Window/";
    const string Runes = "Lobby Windows/Rune Window/Window/";
    const string Reward = "Lobby Windows/Fishing Reward/Window/";
    const string Pond = LobbyScene.FishingSpot;
    const string Upgraded = "Forge: the upgrade of SM0005 from +0 succeeded.";

    /// <summary>The clicks in order: each control by its path (the pond by its name), which the game must report.</summary>
    static readonly string[] script =
    [
        Forge + "Panel Upgrade/Panel/Panel/Item Details/Buttons/Upgrade Button",
        Forge + "Tabs/Tab 0/Button",
        Forge + "Tabs/Tab 1/Button",
        Forge + "Tabs/Tab 3/Button",
        Forge + "Bag Bar/Button Sort",
        Forge + "Frame/Close",
        "Canvas GUI Lobby/Panel/Player HUD",
        Profile + "left panel/Status/Status/panel Str/Button increse",
        Profile + "left panel/Status/Points/Save/Button",
        Profile + "right panel/Panel profile/Change Avatar/Button",
        Profile + "Avatar Window/Panel/Avatar Content/Avatar 3",
        Profile + "Avatar Window/Panel/Done/Button",
        Profile + "right panel/Panel profile/Reward Code/Button",
        Profile + "Reward Code Window/Panel/Cancel/Button",
        Profile + "Frame/Close",
        "Canvas GUI Lobby/Panel/pn left/" + LobbyHud.RuneButtonName,
        Runes + "Draw/Side/Buttons/One/Button",
        Reward + "Skip/Button",
        Reward + "Claim/Button",
        Runes + "Tabs/Exchange Tab/Button",
        Runes + "Tabs/Draw Tab/Button",
        Runes + "Frame/Close",
        Pond,
        Fishing + "Cast/Buttons/One/Button",
        Reward + "Skip/Button",
        Reward + "Claim/Button",
        Fishing + "Frame/Close",
    ];

    [Fact]
    public void A_click_on_each_button_of_the_character_windows_reaches_that_button()
    {
        var points = ClickPoints();
        // The first press goes to the currency bar, under the open forge.
        using var started = GameWindow.StartOnOwnDisplay(Folder, CharacterDevScene.SceneName, new Vector2(640, 40), null, "--frames", "100000");
        started.WaitFor(DeveloperScenes.ReadyLine, "The forge open on its upgrade tab");
        // A draw turns its cards before the panel's buttons answer.
        LobbyClicks.Play(started, script.Select(t => (t, t)), points, settled: t => t.EndsWith("One/Button", StringComparison.Ordinal) ? Fishing_Reward.RevealedLine : null);
        Assert.Contains(Upgraded, started.Game.Output);
    }

    /// <summary>Where each control of the script lies on the window: the lobby built headless with the developer
    /// by the pond, each window and box opened as the script opens it.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby(prepare: () => PlayerStatus.instance!.level_p = 30);
        IEnumerable<string> Targets(string prefix) => script.Where(s => s.StartsWith(prefix, StringComparison.Ordinal));
        CharacterDevScene.StandByThePond();
        lobby.Frames(30);
        foreach (var path in Targets("Canvas GUI Lobby")) lobby.Note(path);
        lobby.NoteStand(Pond);
        var forge = CraftWindow.instance!;
        lobby.Measure(() =>
        {
            forge.OpenWindow();
            forge.SwitchTab(2);
        }, forge.CloseWindow, Targets(Forge));
        var profile = SceneObject.FindBehaviour<PlayerProfile>()!;
        string[] boxes = [Profile + "Avatar Window", Profile + "Reward Code Window"];
        lobby.Measure(profile.OpenWindow, () => { }, Targets(Profile).Where(t => !boxes.Any(b => t.StartsWith(b, StringComparison.Ordinal))));
        lobby.Measure(profile.OpenAvatarWindow, profile.CloseAvatarWindow, Targets(boxes[0]));
        lobby.Measure(() => profile.rewardCodeWindow!.SetActive(true), () => profile.rewardCodeWindow!.SetActive(false), Targets(boxes[1]));
        profile.CloseWindow();
        var reward = SceneObject.FindBehaviour<Fishing_Reward>()!;
        lobby.Measure(() =>
        {
            reward.window!.SetActive(true);
            reward.claimBtn!.SetActive(true);
        }, () => reward.window!.SetActive(false), Targets(Reward));
        var runes = RUNE_Window.instance!;
        lobby.Measure(runes.OpenWindow, runes.CloseWindow, Targets(Runes));
        var fishing = Fishing_Window.instance!;
        lobby.Measure(fishing.OpenWindow, fishing.CloseWindow, Targets(Fishing));
        return lobby.Points;
    }
}
