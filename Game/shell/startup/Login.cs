using Platform.Engine;

namespace Game.shell.startup;

/// <summary>The first scene's starter: it only opens the patch scene.</summary>
public sealed class Login : Behaviour
{
    protected override void OnStart() => Scenes.LoadAsync(1);
}
