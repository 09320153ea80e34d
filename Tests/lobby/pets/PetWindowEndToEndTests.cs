using System.Numerics;
using Game.lobby;
using Game.lobby.pets;
using Game.shell.dev;
using Platform.Engine;
using Tests.Desktop;
using Tests.shell.dev;

namespace Tests.lobby.pets;

/// <summary>
/// The pet window in the game's own window under Xvfb, driven by real clicks: the HUD's pet button opens it,
/// the arrows step through the pets both ways, the last pet's card is chosen, taken along and left home again,
/// and the window closes. A click on each control reaches that control, not the HUD or the village behind the
/// window. Where each control lies is worked out from the same lobby laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class PetWindowEndToEndTests : ProbeFixture
{
    const string Button = "Canvas GUI Lobby/Panel/" + LobbyHud.RightGroup + "/Pet Button";
    const string Window = "Lobby Windows/Pet Window/" + PetWindow.RootName + "/";
    const string Middle = Window + "Middle/";
    const string Card = Middle + "Cards/Pet Card(Clone)";

    /// <summary>The cards share one name: the script presses the last one, by its place.</summary>
    const string LastCard = "the last pet's card";

    /// <summary>The clicks in order: the point to press (a path, or the last card) and the path the game must report.</summary>
    static readonly (string Target, string Reached)[] script =
    [
        (Button, Button), (Middle + "Next", Middle + "Next"), (Middle + "Next", Middle + "Next"), (Middle + "Back", Middle + "Back"),
        (LastCard, Card), (Middle + "Use Button", Middle + "Use Button"), (Middle + "Stop Button", Middle + "Stop Button"),
        (Window + "Close", Window + "Close"),
    ];

    [Fact]
    public void A_click_on_each_control_of_the_pet_window_reaches_it()
    {
        var points = ClickPoints();
        using var started = GameWindow.StartOnOwnDisplay(Folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        LobbyClicks.Play(started, script, points);
    }

    /// <summary>Where each control of the script lies on a 1280x720 screen: the lobby built headless and the
    /// window opened with its cards laid out; the button that leaves a pet home shows once one is taken along,
    /// in the place of the one that takes it.</summary>
    static Dictionary<string, Vector2> ClickPoints()
    {
        using var lobby = new HeadlessLobby();
        lobby.Note(Button);
        var window = SceneObject.FindBehaviour<PetWindow>()!;
        window.OpenWindow();
        lobby.Frames(30);
        var cards = window.cardContentParent!;
        Assert.True(cards.ChildCount > 1, "The window shows fewer than two pets.");
        lobby.Note(LastCard, cards.GetChild(cards.ChildCount - 1));
        foreach (var path in new[] { Middle + "Next", Middle + "Back", Middle + "Use Button", Window + "Close" }) lobby.Note(path);
        window.SelectPetInList(cards.ChildCount - 1);
        window.UsePet();
        lobby.Frames(3);
        lobby.Note(Middle + "Stop Button");
        window.UnusingPet();
        window.CloseWindow();
        return lobby.Points;
    }
}
