using Platform.Engine;

namespace Game.shell.startup;

/// <summary>A button that opens a scene without the transition overlay.</summary>
public class GotoScene : Behaviour
{
    public string sceneName = "";

    public void GotoSceneAAA() => Scenes.LoadAsync(sceneName);
}
