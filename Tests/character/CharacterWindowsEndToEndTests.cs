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
using Platform.UI;
using Platform.World2D;
using Tests.Desktop;
using Tests.Services;
using Tests.shell.signin;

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
        using var x = XvfbServer.Start();
        // The first press goes to the currency bar, under the open forge.
        using var started = GameWindow.Start(Folder, x, CharacterDevScene.SceneName, new Vector2(640, 40), null, "--frames", "100000");
        var game = started.Game;
        var seen = 0;
        foreach (var target in script)
        {
            var at = points[target];
            started.Click(at);
            var line = LobbyDevScene.ClickLine + target;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (Clicks(game.Output).Count <= seen && DateTime.UtcNow < until) Thread.Sleep(50);
            var clicks = Clicks(game.Output);
            Assert.True(clicks.Count > seen, $"The click on {target} at {at} reached nothing. Output:\n{game.Output}");
            Assert.True(clicks[seen] == line, $"The click on {target} at {at} reached \"{clicks[seen]}\", not \"{line}\".");
            seen = clicks.Count;
            // Let what the click opened finish its opening motion (and a draw its cards).
            Thread.Sleep(target.EndsWith("One/Button", StringComparison.Ordinal) ? 1500 : 700);
        }
        Assert.Contains(Upgraded, game.Output);
    }

    static List<string> Clicks(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains(LobbyDevScene.ClickLine))
            .Select(l => l[l.IndexOf(LobbyDevScene.ClickLine, StringComparison.Ordinal)..]).ToList();

    /// <summary>Where each control of the script lies at 1280x720: the lobby built headless with the developer by
    /// the pond, each window and box opened as the script opens it.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var w = new SignInWorld(new ScriptedSignIn("kay"));
        try
        {
            Screen.SetSize(1280, 720);
            PlayerObjects.Ensure();
            PlayerStatus.instance!.level_p = 30;
            w.Runtime.LoadSceneNow(w.Runtime.Register(LobbyScene.SceneName, LobbyScene.Build));
            CharacterDevScene.StandByThePond();
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    InputState.BeginFrame();
                    w.Runtime.Step();
                }
            }
            Frames(180);
            var points = new Dictionary<string, Vector2>();
            void Note(string prefix)
            {
                foreach (var path in script.Where(s => s.StartsWith(prefix, StringComparison.Ordinal)))
                {
                    var o = LobbyHud.Find(path) ?? SceneObject.FindByPath(path);
                    Assert.True(o != null, "No " + path);
                    var r = ((RectTransform)o.Transform).ScreenRect;
                    points[path] = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                }
            }
            Note("Canvas GUI Lobby");
            var pond = SceneObject.FindByPath(Pond)!;
            var box = pond.GetBehaviour<BoxCollider2D>()!;
            points[Pond] = Camera.Main!.WorldToScreen(pond.Transform.Position + new Vector3(box.Offset, 0));

            void Measure(Action open, string prefix, Action close)
            {
                open();
                Frames(30);
                Note(prefix);
                close();
                Frames(3);
            }
            var forge = CraftWindow.instance!;
            Measure(() => { forge.OpenWindow(); forge.SwitchTab(2); }, Forge, forge.CloseWindow);
            var profile = SceneObject.FindBehaviour<PlayerProfile>()!;
            Measure(profile.OpenWindow, Profile + "left", () => { });
            Measure(() => { }, Profile + "right", () => { });
            Measure(() => { }, Profile + "Frame", () => { });
            Measure(profile.OpenAvatarWindow, Profile + "Avatar Window", profile.CloseAvatarWindow);
            Measure(() => profile.rewardCodeWindow!.SetActive(true), Profile + "Reward Code Window", () => profile.rewardCodeWindow!.SetActive(false));
            profile.CloseWindow();
            var reward = SceneObject.FindBehaviour<Fishing_Reward>()!;
            Measure(() => { reward.window!.SetActive(true); reward.claimBtn!.SetActive(true); }, Reward, () => reward.window!.SetActive(false));
            var runes = RUNE_Window.instance!;
            Measure(runes.OpenWindow, Runes, runes.CloseWindow);
            var fishing = Fishing_Window.instance!;
            Measure(fishing.OpenWindow, Fishing, fishing.CloseWindow);
            return points;
        }
        finally
        {
            InputState.Reset();
            Screen.SetSize(1280, 720);
            WindowsBase.isOpen = false;
            WindowsBase.openWindowObjectList.Clear();
        }
    }
}
