/*
 * Checks the stat board in two settings: alone in a scene built from its overlay layout, and
 * inside the headless lobby, where taps must reach it above the HUD. Both set the game master's
 * flag on the shared player status before the scene starts, because the button's visibility is
 * decided at that moment. The board's text is then compared block by block with stats set by hand.
 */
using Game.gm.overlay;
using Game.player;
using Game.shell.data;
using Platform.Engine;
using Tests.shell.signin;

namespace Tests.gm.overlay;

/// <summary>The game master's stat board: its button shows only for a game master's record, and a press writes the player's stat layers in their blocks.</summary>
public class GmEyesTests
{
    /// <summary>
    /// Ensure comes first so that there is a player status to put the flag on, and the flag comes
    /// before the load; set after it, the flag would no longer change the button.
    /// </summary>
    static GM_EYES_InScene Open(SignInWorld world, bool isGM)
    {
        PlayerObjects.Ensure();
        PlayerStatus.instance!.isGM = isGM;
        world.Runtime.LoadSceneNow(world.Runtime.Register("GM Eyes Test", _ => GmOverlayLayout.Build()));
        world.Runtime.Step();
        return SceneObject.FindBehaviour<GM_EYES_InScene>()!;
    }

    [Fact]
    public void A_player_never_sees_the_button()
    {
        using var world = new SignInWorld();
        var eyes = Open(world, isGM: false);
        Assert.False(eyes.showBTN!.ActiveSelf);
        // Decided once, when the scene starts.
        PlayerStatus.instance!.isGM = true;
        world.Runtime.Step();
        Assert.False(eyes.showBTN.ActiveSelf);
    }

    [Fact]
    public void A_press_writes_the_layers_of_each_stat_in_blocks()
    {
        using var world = new SignInWorld();
        var eyes = Open(world, isGM: true);
        Assert.True(eyes.showBTN!.ActiveSelf);
        var p = PlayerStatus.instance!;
        (p.attack, p.c_attack, p.i_attack, p.p_attack, p.s_attack, p.i_p_attack) = (120, 100, 15, 3, 2, 1);
        (p.dodge, p.criDamage, p.i_criDamage) = (0.25f, 1.5f, 0.125f);
        // Old text is put in the last two columns to prove that a press empties them.
        eyes.Text3!.Content = eyes.Text4!.Content = "old";

        eyes.UpdateText();

        var text1 = eyes.Text1!.Content;
        Assert.StartsWith("attack : 120\nc_attack : 100\ni_attack : 15\np_attack : 3\ns_attack : 2\ni_p_attack : 1\n\ndefend : ", text1);
        // Four blank lines with the last at the very end mean four blocks, each closed by a blank
        // line.
        Assert.Equal(4, text1.Split("\n\n").Length - 1);
        Assert.EndsWith("s_attackSpeed : 0\n\n", text1);
        var text2 = eyes.Text2!.Content;
        Assert.StartsWith("dodge : 0.25\nc_dodge : 0\n", text2);
        // Here five pieces mean five blocks with four blank lines between them; the last block
        // ends in a single line break.
        Assert.Equal(5, text2.Split("\n\n").Length);
        Assert.EndsWith("criDamage : 1.5\nc_criDamage : 0\ni_criDamage : 0.125\n", text2);
        Assert.False(text2.EndsWith("\n\n", StringComparison.Ordinal));
        Assert.Equal(("", ""), (eyes.Text3.Content, eyes.Text4.Content));
        Assert.True(eyes.board!.ActiveSelf);
    }

    [Fact]
    public void In_the_lobby_a_game_masters_button_takes_its_tap_above_the_hud_and_the_board_closes()
    {
        using var lobby = new Tests.lobby.HeadlessLobby(prepare: () => PlayerStatus.instance!.isGM = true);
        var eyes = SceneObject.FindBehaviour<GM_EYES_InScene>()!;
        Assert.True(eyes.showBTN!.ActiveSelf);
        // Click returns the object that took the tap, so equality shows that nothing of the HUD
        // lies over the button.
        Assert.Equal(eyes.showBTN, lobby.Click(Tests.lobby.HeadlessLobby.Centre(eyes.showBTN)));
        Assert.True(eyes.board!.ActiveSelf);
        Assert.StartsWith("attack : ", eyes.Text1!.Content);
        lobby.Frames(30);
        var close = eyes.board.Children.First(c => c.Name == "Close");
        Assert.Equal(close, lobby.Click(Tests.lobby.HeadlessLobby.Centre(close)));
        Assert.False(eyes.board.ActiveSelf);
    }
}
