namespace Platform.Cloud.Database;

/// <summary>
/// A connection whose sending can be held back for a moment: what is sent between <see cref="Hold"/> and
/// <see cref="Release"/> goes out together, in as few writes of the socket as it fits.
/// </summary>
internal interface IHeldSending
{
    void Hold();

    void Release();
}
