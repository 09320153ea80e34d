using Platform.Engine;

namespace Game.lobby;

/// <summary>Placed in every scene the player comes back to the lobby from: remembers that scene's name.</summary>
public class CharacterSpawnSavePositionInScene : Behaviour
{
    protected override void OnCreate() => CharacterSpawnPosition.lastScene = Scenes.ActiveSceneName;
}
