using Platform.Engine;

namespace Game.lobby;

/// <summary>Marks an object the dresser copied under a part, so the next redress finds and removes it.</summary>
public class CostumeSceneObject : Behaviour
{
}
