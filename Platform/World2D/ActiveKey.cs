namespace Platform.World2D;

/// <summary>From this time on the bone's object is shown or hidden; no blending.</summary>
public sealed class ActiveKey : AnimationKey
{
    public bool Active;

    public ActiveKey() { }

    public ActiveKey(float time, bool active)
    {
        Time = time;
        Active = active;
    }
}
