using Platform.Engine;

namespace Game.shell.startup;

/// <summary>The first scene's starter: it only opens the patch scene, its frames run as those of a loading
/// screen until it has.</summary>
public sealed class Login : Behaviour
{
    protected override void OnStart()
    {
        Clock.LoadingScreen = true;
        Scenes.LoadAsync(1);
    }
}
