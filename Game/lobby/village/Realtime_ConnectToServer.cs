/*
 * Handles one stay in the village, from entering the scene to going back to the lobby. OnStart
 * asks RealtimeObjects for the player's character, so that object must have set its instance
 * before this one starts, and the rooms service must already be in a room. The stay ends through
 * LeaveLobby or OnLost, and the leaving flag they share keeps one exit from being handled twice.
 */
using System.Numerics;
using Game.lobby.figures;
using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Rooms;
using Platform.World2D;

namespace Game.lobby.village;

/// <summary>
/// Puts the local player into the village: their networked character, dressed as they are, followed by the
/// camera; and takes them back to the lobby when they leave, or when the connection to the room is lost.
/// </summary>
public class Realtime_ConnectToServer : Behaviour
{
    public const int CharacterLayer = 9;
    public const int NameLayer = 10;

    public SceneObject? characterObject;
    public FollowCamera? cameraFollow;

    IRoomsService? rooms;
    bool leaving;

    protected override void OnStart()
    {
        rooms = ServiceRegistry.Rooms;
        rooms.AutomaticallySyncScene = true;
        var scene = Scenes.ActiveSceneName;
        Log.Info("On Start In Online Scene : " + scene + " / " + scene);
        // Subscribed before the early returns below; OnDestroyed takes the handler off whichever
        // path was taken.
        rooms.Disconnected += OnLost;
        if (rooms.RoomName == null || RealtimeObjects.instance is not { } objects)
        {
            Log.Warning("The village was opened outside a room; back to the lobby.");
            Back();
            return;
        }
        var character = objects.Instantiate(OnlineVillageScene.TemplateName, Vector2.Zero);
        if (character == null) return;
        characterObject = character;
        var figure = character.GetParts<FigureParts>();
        figure?.Costume.UseAsPlayerCostume();
        foreach (var o in character.SelfAndDescendants()) o.Layer = CharacterLayer;
        // Runs after the loop over the whole character, so name objects end on layer 10 even when
        // that loop has just put them on 9.
        if (figure != null)
            foreach (var o in figure.Name.Owner.SelfAndDescendants()) o.Layer = NameLayer;
        character.GetBehaviour<NetworkView>()?.ownMarker?.SetActive(true);
        if (cameraFollow != null)
        {
            cameraFollow.Target = character;
            cameraFollow.SnapToTarget();
        }
    }

    protected override void OnDestroyed()
    {
        if (rooms != null) rooms.Disconnected -= OnLost;
    }

    /// <summary>The village's leave button.</summary>
    public void LeaveLobby()
    {
        // Set before Disconnect, so a Disconnected event raised by that call finds it true and
        // OnLost shows no warning.
        leaving = true;
        rooms?.Disconnect();
        Back();
    }

    void OnLost()
    {
        if (leaving) return;
        leaving = true;
        Warning_Window.ShowWarning(L.T("Lost connection from server!"), WarningAction.None, null, L.T("Close"));
        Back();
    }

    static void Back() => AdventureTransition.LoadScene(Game.lobby.LobbyScene.SceneName, BiomeType.Adventure);
}
