using Game.shell.language;
using Platform.Engine;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.lobby.village;

/// <summary>The village HUD's line naming the room and how many players are in it.</summary>
public class RoomNameLabel : Behaviour
{
    protected override void OnUpdate()
    {
        if (GetBehaviour<Text>() is not { } text) return;
        var rooms = ServiceRegistry.Rooms;
        var shown = rooms.RoomName is { } name ? L.T("Room") + " " + name.Replace("Room", "") + "  " + rooms.Players.Count + "/" + RealtimeNetwork.MaxPlayers : "";
        if (text.Content != shown) text.Content = shown;
    }
}
