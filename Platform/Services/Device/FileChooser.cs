namespace Platform.Services.Device;

/// <summary>
/// The gallery's file chooser: the window layer browses from <see cref="StartFolder"/> and hands back the
/// picked file. Only an existing file of the asked media type is taken. The answer is its full path, or
/// null when the player backs out.
/// </summary>
public sealed class FileChooser(string title, string mediaType) : ChoiceQuestion
{
    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".webp", ".bmp", ".gif"];

    public string Title { get; } = title;

    public string MediaType { get; } = mediaType;

    public string StartFolder { get; } = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures && Directory.Exists(pictures)
        ? pictures
        : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Whether a file may be picked: it exists and, for "image/*", has a picture's extension.</summary>
    public bool Accepts(string path) =>
        File.Exists(path) && (MediaType != "image/*" || ImageExtensions.Contains(Path.GetExtension(path).ToLowerInvariant()));

    public override bool Choose(string text) => Accepts(text) && Settle(Path.GetFullPath(text));

}
