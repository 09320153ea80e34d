using Platform.Engine;

namespace Game.lobby;

/// <summary>A scene button that opens or closes the settings window.</summary>
public class Setting_Button : Behaviour
{
    public void OpenSetting() => SettingWindow.instance?.OpenWindow();

    public void Closeing() => SettingWindow.instance?.CloseWindow();
}
