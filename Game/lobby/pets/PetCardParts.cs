using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.lobby.pets;

/// <summary>What a pet card holds, the template and each copy its own: the pet's icon, its name and the mark
/// of the viewed pet.</summary>
public sealed record PetCardParts(Image Icon, Text Name, SceneObject Selected);
