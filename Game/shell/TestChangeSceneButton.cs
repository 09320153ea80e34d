using Platform.Engine;

namespace Game.shell;

/// <summary>A developer button that moves to a scene through the transition overlay.</summary>
public class TestChangeSceneButton : Behaviour
{
    public string sceneName = "";
    public BiomeType type;

    public void ChangeScene() => AdventureTransition.LoadScene(sceneName, type);
}
