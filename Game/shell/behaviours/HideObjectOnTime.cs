using Platform.Engine;

namespace Game.shell.behaviours;

/// <summary>Hides its object a while after each time it is shown.</summary>
public class HideObjectOnTime : Behaviour
{
    public float timeout = 1.85f;
    public float countDown;

    protected override void OnEnabled() => countDown = 0;

    protected override void OnUpdate()
    {
        countDown += Clock.DeltaTime;
        if (countDown >= timeout) Owner.SetActive(false);
    }
}
