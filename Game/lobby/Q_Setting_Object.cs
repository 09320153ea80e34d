using Platform.Engine;

namespace Game.lobby;

/// <summary>An object hidden exactly while the graphics quality equals <see cref="hideWhenQuality"/>.</summary>
public class Q_Setting_Object : Behaviour
{
    public Quality hideWhenQuality;

    /// <summary>Registers with the settings and takes the current quality at once: the settings outlive the
    /// scenes, so a scene loaded later would otherwise wait for the next change of quality.</summary>
    protected override void OnStart()
    {
        if (SettingManager.instance is not { } manager) return;
        manager.qObjectList.Add(this);
        Owner.SetActive(manager.quality != (int)hideWhenQuality);
    }
}
