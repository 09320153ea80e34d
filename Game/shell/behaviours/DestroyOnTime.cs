using Platform.Engine;

namespace Game.shell.behaviours;

/// <summary>Destroys its object after a time shown; hiding it pauses the count, nothing restarts it.</summary>
public class DestroyOnTime : Behaviour
{
    public float time = 3f;
    public float count;

    protected override void OnUpdate()
    {
        count += Clock.DeltaTime;
        if (count >= time) SceneObject.Destroy(Owner);
    }
}
