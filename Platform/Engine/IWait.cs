namespace Platform.Engine;

/// <summary>Something a routine can yield to wait on; polled once per frame until it stops waiting.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
