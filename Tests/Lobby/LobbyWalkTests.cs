/*
 * Pushes the lobby figure far past either end of the village, on windows of several widths, and
 * checks that its full width still lands on screen.
 */
using System.Numerics;
using Game.lobby;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;
using Tests.SignIn;

namespace Tests.Lobby;

/// <summary>The player's figure walks the village path only as far as the camera can follow it.</summary>
public sealed class LobbyWalkTests
{
    [Theory]
    [InlineData(1280, 720, 1000f)]
    [InlineData(1280, 720, -1000f)]
    [InlineData(2560, 720, 1000f)]
    [InlineData(960, 720, -1000f)]
    public void The_figure_stays_in_view_at_both_ends_of_the_village(int width, int height, float pushTo)
    {
        using var w = new SignInWorld(new Tests.Services.ScriptedSignIn("gareth"));
        Screen.SetSize(width, height);
        LobbyScene.Register();
        w.Open(LobbyScene.SceneName);
        var character = SceneObject.FindByPath("Character")!;
        var camera = Camera.Main!;

        for (var i = 0; i < 240; i++)
        {
            // X is overwritten before each step, so the walk limit has to pull the figure back
            // every frame; Y is left alone.
            character.Transform.Position = new Vector3(pushTo, character.Transform.Position.Y, 0);
            w.Runtime.Step();
        }

        var feet = camera.WorldToScreen(character.Transform.Position);
        // Takes the figure as reaching 0.8 world units to each side, turned into pixels; the
        // checks below allow half a pixel of slack.
        var half = 0.8f * camera.PixelsPerUnit;
        Assert.InRange(feet.X - half, -0.5f, width + 0.5f);
        Assert.InRange(feet.X + half, -0.5f, width + 0.5f);
        Screen.SetSize(1280, 720);
    }
}
