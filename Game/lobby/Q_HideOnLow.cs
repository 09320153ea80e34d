using Platform.Engine;

namespace Game.lobby;

/// <summary>An object that starts hidden when it is made at low quality, and shows again when the quality rises.</summary>
public class Q_HideOnLow : Behaviour
{
    protected override void OnCreate()
    {
        if (SettingManager.instance is not { } manager || manager.quality != (int)Quality.LOW) return;
        Owner.SetActive(false);
        manager.hideWhenLow.Add(Owner);
    }
}
