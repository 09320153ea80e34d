namespace Game.lobby.village;

/// <summary>A behaviour of a networked character that has a part in its stream updates.</summary>
public interface INetworkObserved
{
    /// <summary>Writes this behaviour's values on the owner's copy; reads them on the others.</summary>
    void SyncViewState(NetworkStream stream);
}
