namespace Platform.World2D;

/// <summary>
/// A behaviour that takes animation events from the animator on its object. Its switch (or table) over the
/// event names it knows is the fixed list of what data may call; it returns false for any other name, and
/// an event no receiver takes is logged once.
/// </summary>
public interface IAnimationEventReceiver
{
    bool OnAnimationEvent(AnimationEventArgs e);
}
