using Platform.Engine;

namespace Game.lobby;

/// <summary>An object hidden exactly while the graphics quality equals <see cref="hideWhenQuality"/>.</summary>
public class Q_Setting_Object : Behaviour
{
    public Quality hideWhenQuality;

    protected override void OnStart() => SettingManager.instance?.qObjectList.Add(this);
}
