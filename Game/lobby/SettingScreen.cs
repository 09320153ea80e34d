using System.Numerics;
using Game.shell.audio;
using Game.shell.language;
using Platform.Engine;
using Platform.UI;

namespace Game.lobby;

/// <summary>Builds the settings window in the game's look, its controls bound to <see cref="SettingWindow"/>.</summary>
public static class SettingScreen
{
    public static SettingWindow Build(SceneObject canvas)
    {
        var parts = UiFactory.Window(canvas, "Setting Window", L.T("Setting"), new Vector2(760, 520));
        L.Translated(parts.Title, "Setting");
        var content = parts.Content.Owner;
        var settings = parts.Root.AddBehaviour<SettingWindow>(w => w.window = parts.Root);
        parts.Close.OnClick.AddListener(settings.CloseWindow);

        Row(content, "SFX Label", "Sound effects", 170);
        settings.sfx_slider = UiFactory.Slider(content, "SFX Slider", 0, 1, 1);
        settings.sfx_slider.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(110, -170), new Vector2(380, 28));
        settings.sfx_slider.OnValueChanged.AddListener(_ => settings.SetSFX(settings.sfx_slider));

        Row(content, "BGM Label", "Music", 230);
        settings.bgm_slider = UiFactory.Slider(content, "BGM Slider", 0, 1, 1);
        settings.bgm_slider.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(110, -230), new Vector2(380, 28));
        settings.bgm_slider.OnValueChanged.AddListener(_ => settings.SetBGM(settings.bgm_slider));

        Row(content, "Quality Label", "Graphics", 290);
        var group = content.AddBehaviour<ToggleGroup>();
        var toggles = new[] { "Low", "Medium", "High" }.Select((label, i) =>
        {
            var toggle = UiFactory.Toggle(content, "Q " + label, L.T(label), group);
            toggle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-10 + i * 150, -290), new Vector2(140, 44));
            var quality = i;
            toggle.OnValueChanged.AddListener(on => { if (on) settings.QChange(quality); });
            return toggle;
        }).ToArray();
        (settings.q_l, settings.q_m, settings.q_h) = (toggles[0], toggles[1], toggles[2]);

        Row(content, "Language Label", "Language", 350);
        settings.dropdown = UiFactory.Dropdown(content, "Language Dropdown", Enum.GetNames<Language>());
        settings.dropdown.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(110, -350), new Vector2(380, 52));
        settings.dropdown.OnValueChanged.AddListener(settings.ChangeDropdown);

        Button(content, "Logout", L.T("Logout"), ButtonStyle.Gold, -250, settings.Logout);
        Button(content, "Delete Data", L.T("Delete"), ButtonStyle.Red, -84, settings.RemoveData);
        Button(content, "Fanpage", L.T("Fanpage"), ButtonStyle.Green, 84, settings.OpenFanpage);
        Button(content, "Discord", L.T("Community"), ButtonStyle.Green, 250, settings.OpenDiscord);

        parts.Root.SetActive(false);
        return settings;
    }

    static void Row(SceneObject content, string name, string key, float y)
    {
        var label = L.Translated(UiFactory.Label(content, name, key, UiTheme.BodySize, UiTheme.TextDark, Alignment.Left), key);
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-230, -y), new Vector2(220, 44));
        label.Bold = true;
    }

    static void Button(SceneObject content, string name, string text, ButtonStyle style, float x, Action click)
    {
        var button = UiFactory.Button(content, name, text, style);
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(x, 40), new Vector2(156, 60));
        button.OnClick.AddListener(click);
        button.Owner.AddBehaviour<PlayAudioOnClick>();
    }
}
