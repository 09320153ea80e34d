using Game.shell.audio;
using Game.shell.language;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.lobby;

/// <summary>
/// Builds the settings window in the game's look, its controls bound to <see cref="SettingWindow"/>: one row
/// each for the effect volume, the music volume, the graphics quality and the language (a label column and
/// a control column), and a row of the account buttons at the bottom. The rows share the window's height, so
/// every one stays visible and pressable at any window size.
/// </summary>
public static class SettingScreen
{
    const float Gap = 12;

    public static SettingWindow Build(SceneObject canvas)
    {
        var parts = UiFactory.Window(canvas, "Setting Window", L.T("Setting"), UiBox.Whole.Centered(0.62f, 0.8f));
        L.Translated(parts.Title, "Setting");
        var content = parts.Content.Owner;
        var settings = parts.Root.AddBehaviour<SettingWindow>(w => w.window = parts.Root);
        parts.Close.OnClick.AddListener(settings.CloseWindow);

        var rows = UiBox.Whole.Rows(Gap, 1, 1, 1, 1, 1.3f);

        settings.sfx_slider = UiFactory.Slider(content, "SFX Slider", 0, 1, 1);
        Row(content, "SFX Label", "Sound effects", rows[0], settings.sfx_slider.RectTransform, 1);
        settings.sfx_slider.OnValueChanged.AddListener(_ => settings.SetSFX(settings.sfx_slider));

        settings.bgm_slider = UiFactory.Slider(content, "BGM Slider", 0, 1, 1);
        Row(content, "BGM Label", "Music", rows[1], settings.bgm_slider.RectTransform, 1);
        settings.bgm_slider.OnValueChanged.AddListener(_ => settings.SetBGM(settings.bgm_slider));

        var group = content.AddBehaviour<ToggleGroup>();
        var toggles = new[] { "Low", "Medium", "High" }.Select((label, i) =>
        {
            var toggle = UiFactory.Toggle(content, "Q " + label, L.T(label), group);
            L.Translated(toggle.Label!, label);
            var quality = i;
            toggle.OnValueChanged.AddListener(on => { if (on) settings.QChange(quality); });
            return toggle;
        }).ToArray();
        var qualityPlace = Row(content, "Quality Label", "Graphics", rows[2], null, 0);
        qualityPlace.PlaceRow(Gap, toggles.Select(t => t.RectTransform).ToArray());
        (settings.q_l, settings.q_m, settings.q_h) = (toggles[0], toggles[1], toggles[2]);

        settings.dropdown = UiFactory.Dropdown(content, "Language Dropdown", Enum.GetNames<Language>());
        Row(content, "Language Label", "Language", rows[3], settings.dropdown.RectTransform, 3);
        settings.dropdown.OnValueChanged.AddListener(settings.ChangeDropdown);

        var buttons = new[]
        {
            Button(content, "Logout", "Logout", ButtonStyle.Gold, settings.Logout),
            Button(content, "Delete Data", "Delete", ButtonStyle.Red, settings.RemoveData),
            Button(content, "Fanpage", "Fanpage", ButtonStyle.Green, settings.OpenFanpage),
            Button(content, "Discord", "Community", ButtonStyle.Green, settings.OpenDiscord),
        };
        Middle(rows[4], 3).PlaceRow(Gap, buttons);

        parts.Root.SetActive(false);
        return settings;
    }

    /// <summary>A row: its label on the left third, its control on the right two thirds, kept to the middle
    /// <paramref name="bodyShare"/> parts of five of the row's height (0: the whole height). Returns the control's place.</summary>
    static UiBox Row(SceneObject content, string name, string key, UiBox row, RectTransform? control, float bodyShare)
    {
        var columns = row.Columns(2 * Gap, 1, 2);
        var label = L.Translated(UiFactory.Label(content, name, L.T(key), UiTheme.BodySize, UiTheme.TextDark, Alignment.Left), key);
        columns[0].Apply(label.RectTransform);
        label.Bold = true;
        var place = bodyShare > 0 ? Middle(columns[1], bodyShare) : columns[1];
        if (control != null) place.Apply(control);
        return place;
    }

    /// <summary>The middle of a box: <paramref name="share"/> parts of its height, with one part above and one below.</summary>
    static UiBox Middle(UiBox box, float share) => box.Rows(0, 1, share, 1)[1];

    static RectTransform Button(SceneObject content, string name, string key, ButtonStyle style, Action click)
    {
        var button = L.Translated(UiFactory.Button(content, name, L.T(key), style), key);
        button.OnClick.AddListener(click);
        button.Owner.AddBehaviour<PlayAudioOnClick>();
        return button.RectTransform;
    }
}
