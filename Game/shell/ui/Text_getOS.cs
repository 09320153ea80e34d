/*
 * Reads the system description once at start and keeps it in a field, even when no label is found.
 */
using Platform.Data;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>Shows the device's operating system (support screens).</summary>
public class Text_getOS : Behaviour
{
    public string current_OS = "";

    protected override void OnStart()
    {
        current_OS = DeviceInfo.OperatingSystem;
        if (GetBehaviour<Text>() is { } text) text.Content = current_OS;
    }
}
