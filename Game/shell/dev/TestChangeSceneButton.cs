using Game.shell.startup;
using Platform.Engine;

namespace Game.shell.dev;

/// <summary>A developer button that moves to a scene through the transition overlay.</summary>
public class TestChangeSceneButton : Behaviour
{
    public string sceneName = "";
    public BiomeType type;

    public void ChangeScene() => AdventureTransition.LoadScene(sceneName, type);
}
