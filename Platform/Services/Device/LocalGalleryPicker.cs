namespace Platform.Services.Device;

/// <summary>The gallery picker as a <see cref="FileChooser"/> on <see cref="Choosers"/>.</summary>
public sealed class LocalGalleryPicker : IGalleryPicker
{
    public QuestionBoard<FileChooser> Choosers { get; } = new();

    public void Pick(string title, string mediaType, Action<string?> picked)
    {
        var chooser = new FileChooser(title, mediaType);
        chooser.WhenAnswered(picked);
        Choosers.Ask(chooser);
    }
}
