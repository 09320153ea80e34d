namespace Platform.Services.Device;

/// <summary>Lets the player pick a file (a picture for "image/*"); the path, or null, comes on the main thread.</summary>
public interface IGalleryPicker
{
    void Pick(string title, string mediaType, Action<string?> picked);
}
