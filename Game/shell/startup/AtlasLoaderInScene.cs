using Platform.Engine;

namespace Game.shell.startup;

/// <summary>A scene's own answer to sprite-atlas requests, the same as <see cref="AtlasLoader"/>'s.</summary>
public class AtlasLoaderInScene : Behaviour
{
    public void RequestAtlas<TAtlas>(string tag, Action<TAtlas?> callback) where TAtlas : class => AtlasLoader.Answer(tag, callback);
}
