using System.Numerics;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Device;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;
using static Game.character.CharacterWidgets;

namespace Game.character.profile;

/// <summary>
/// The desktop's photo gallery: when the profile asks the gallery picker for a picture, this panel lists the
/// pictures of the player's pictures folder and takes a typed path; the chosen file, or nothing, goes back
/// to the picker.
/// </summary>
public class GalleryChooserPanel : ChooserPanel<FileChooser>
{
    public const int ListedFiles = 24;

    public SceneObject? files;
    public InputField? path;

    protected override IEnumerable<QuestionBoard<FileChooser>> Boards() =>
        ServiceRegistry.Gallery is LocalGalleryPicker picker ? [picker.Choosers] : [];

    protected override void Fill(FileChooser chooser)
    {
        if (path != null) path.Text = "";
        if (files == null) return;
        foreach (var old in files.Children.ToList()) SceneObject.Destroy(old);
        foreach (var file in Pictures(chooser))
        {
            var button = UiFactory.Button(files, "File", Path.GetFileName(file), ButtonStyle.Gold);
            button.RectTransform.SizeDelta = new Vector2(0, 40);
            button.Owner.AddBehaviour<LayoutElement>(e => e.PreferredHeight = e.MinHeight = 40);
            button.OnClick.AddListener(() => Choose(file));
        }
    }

    static IEnumerable<string> Pictures(FileChooser chooser)
    {
        try
        {
            return Directory.EnumerateFiles(chooser.StartFolder).Where(chooser.Accepts).Order(StringComparer.Ordinal).Take(ListedFiles).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The typed path's button; a path that is not a picture keeps the panel open.</summary>
    public void ChooseTyped() => Choose(path?.Text ?? "");

    /// <summary>Builds the panel over everything on its own canvas, hidden until a picture is asked for.</summary>
    public static GalleryChooserPanel Build()
    {
        var canvas = UiFactory.Canvas("Gallery", ShellScreens.RewardPopupOrder - 10);
        var cover = UiFactory.Image(canvas.Owner, "Gallery Window", null, new Platform.Rendering.Color(0.05f, 0.04f, 0.12f, 0.75f));
        cover.RectTransform.Stretch();
        var panel = UiFactory.Panel(cover.Owner, "Panel", PanelStyle.Parchment);
        UiBox.Whole.Centered(0.56f, 0.78f).Apply(panel.RectTransform);
        var rows = UiBox.Whole.Inset(24).Rows(12, 1, 6, 1.2f, 1.2f);
        rows[0].Apply(Label(panel.Owner, "Title", "Choose a picture", UiTheme.TitleSize, UiTheme.TextDark).RectTransform);
        var list = UiFactory.ScrollList(panel.Owner, "Files");
        rows[1].Apply((RectTransform)list.Transform);
        var (fieldPlace, takePlace) = (rows[2].Columns(12, 3, 1)[0], rows[2].Columns(12, 3, 1)[1]);
        var field = UiFactory.InputField(panel.Owner, "Path", L.T("Or type the path of a picture"));
        fieldPlace.Apply(field.RectTransform);
        var chooser = canvas.Owner.AddBehaviour<GalleryChooserPanel>(g =>
        {
            g.window = cover.Owner;
            g.files = list.Content!.Owner;
            g.path = field;
        });
        Button(In(panel.Owner, "Take", takePlace).Owner, "Button", "OK", ButtonStyle.Green, chooser.ChooseTyped);
        Button(In(panel.Owner, "Cancel", rows[3].Columns(0, 1, 1, 1)[1]).Owner, "Button", "Cancel", ButtonStyle.Grey, chooser.Cancel);
        cover.Owner.SetActive(false);
        return chooser;
    }
}
