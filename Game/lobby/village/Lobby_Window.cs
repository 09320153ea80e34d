using Game.shell.language;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.lobby.village;

/// <summary>
/// The village's room list, opened from the lobby's boat: it connects, shows each room's player count as
/// "N/20" and joins or creates the room whose row is pressed (a full room's row does nothing). It is not one
/// of the windows that hold the lobby still: the player may walk on while it shows.
/// </summary>
public class Lobby_Window : Behaviour
{
    public const string JoinFailedText = "Can not join room";

    public SceneObject? window;
    public SceneObject? loading;
    public SceneObject? content;

    /// <summary>The rows' counts, from the layout.</summary>
    public RoomListParts? parts;

    public void OpenWindow()
    {
        var network = RealtimeNetwork.Ensure();
        network.ConnectToNetwork();
        network.roomUpdate.Remove(RoomUpdate);
        network.onJoinedRoom.Remove(JointedRoom);
        network.onJoinRoomFail.Remove(JointRoomFail);
        network.roomUpdate.Add(RoomUpdate);
        network.onJoinedRoom.Add(JointedRoom);
        network.onJoinRoomFail.Add(JointRoomFail);
        window?.SetActive(true);
        loading?.SetActive(true);
    }

    public void JointRoom(int index)
    {
        if (RealtimeNetwork.instance is not { } network || index < 0 || index >= network.roomList.Count) return;
        if (network.roomList[index].playerCount <= RealtimeNetwork.MaxPlayers - 1) network.JointRoom(index);
    }

    public void CloseWindow()
    {
        if (RealtimeNetwork.instance is { } network)
        {
            network.LeaveNetwork();
            Unregister(network);
        }
        window?.SetActive(false);
    }

    public void RoomUpdate()
    {
        Log.Info("LobbyWindow_RoomUpdate");
        loading?.SetActive(false);
        if (RealtimeNetwork.instance is not { } network || parts == null) return;
        for (var i = 0; i < network.roomList.Count && i < parts.Counts.Count; i++)
            parts.Counts[i].Content = network.roomList[i].playerCount + "/" + RealtimeNetwork.MaxPlayers;
    }

    public void JointedRoom()
    {
        Log.Info("LobbyWindow_JointedRoom");
        if (RealtimeNetwork.instance is { } network) Unregister(network);
        window?.SetActive(false);
        AdventureTransition.LoadSceneNetworked(RealtimeNetwork.VillageScene);
    }

    public void JointRoomFail() => Warning_Window.ShowWarning(L.T(JoinFailedText), WarningAction.None, null, L.T("Close"));

    protected override void OnDestroyed()
    {
        if (RealtimeNetwork.instance is { } network) Unregister(network);
    }

    void Unregister(RealtimeNetwork network)
    {
        network.roomUpdate.Remove(RoomUpdate);
        network.onJoinedRoom.Remove(JointedRoom);
        network.onJoinRoomFail.Remove(JointRoomFail);
    }

    /// <summary>
    /// The room list on a window canvas (above the HUD, without the shade, so the village around it stays
    /// live): a row per room with its name and count, the busy line while the list is on its way, a close button.
    /// </summary>
    public static Lobby_Window Build(SceneObject canvas)
    {
        var parts = UiFactory.Window(canvas, "Lobby Window", L.T("Online Village"), UiBox.Whole.Centered(0.4f, 0.62f));
        L.Translated(parts.Title, "Online Village");
        var content = parts.Content.Owner;
        var rows = UiBox.Whole.Rows(12, 1, 1, 1, 0.7f);
        var list = UiFactory.Element("Rooms", content);
        list.Stretch();
        var view = parts.Root.AddBehaviour<Lobby_Window>(w =>
        {
            w.window = parts.Root;
            w.content = list.Owner;
        });
        var counts = new List<Text>();
        for (var i = 0; i < 3; i++)
        {
            var index = i;
            var row = UiFactory.Button(list.Owner, "Room" + (i + 1), "", ButtonStyle.Green);
            rows[i].Apply(row.RectTransform);
            var label = row.Label!;
            label.Content = L.T("Room") + " " + (i + 1);
            label.Alignment = Alignment.Left;
            label.RectTransform.Stretch(new UiPadding(24, 24, 4, 8));
            var count = UiFactory.Label(row.Owner, "Count", "0/" + RealtimeNetwork.MaxPlayers, UiTheme.BodySize, UiTheme.TextLight, Alignment.Right);
            count.RectTransform.Stretch(new UiPadding(24, 24, 4, 8));
            count.Bold = true;
            counts.Add(count);
            row.OnClick.AddListener(() => view.JointRoom(index));
        }
        var busy = L.Translated(UiFactory.Label(content, "Loading", L.T("Loading"), UiTheme.SmallSize, UiTheme.TextDark), "Loading");
        rows[3].Apply(busy.RectTransform);
        view.loading = busy.Owner;
        view.parts = new RoomListParts(counts);
        parts.Close.OnClick.AddListener(view.CloseWindow);
        parts.Root.SetActive(false);
        return view;
    }
}
