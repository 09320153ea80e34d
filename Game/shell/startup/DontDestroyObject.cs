using System.Collections;
using Platform.Engine;

namespace Game.shell.startup;

/// <summary>
/// The holder of the objects that outlive a scene (the transition overlay, the bundle registry, the atlas
/// loader). A later scene may bring a second holder with copies of them; the copies remove themselves, and
/// the emptied holder goes a second later.
/// </summary>
public class DontDestroyObject : Behaviour
{
    protected override void OnStart()
    {
        Owner.KeepAcrossLoads();
        StartRoutine(RemoveWhenEmpty());
    }

    IEnumerator RemoveWhenEmpty()
    {
        yield return Wait.Seconds(1f);
        if (Owner.ChildCount == 0) SceneObject.Destroy(Owner);
    }
}
