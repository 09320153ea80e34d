using Platform.Engine;

namespace Game.lobby.pets;

/// <summary>What <see cref="LobbyPets"/> made for the pet window: the "Middle" panel of a player with pets
/// and the "NULL" panel shown instead while there are none.</summary>
public sealed record PetWindowParts(SceneObject Middle, SceneObject None);
