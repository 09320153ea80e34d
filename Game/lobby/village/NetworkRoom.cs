namespace Game.lobby.village;

/// <summary>One of the village's rooms as the last room list reported it.</summary>
public class NetworkRoom(string roomName, int playerCount)
{
    public string roomName = roomName;
    public int playerCount = playerCount;
    public bool isCreate;
}
