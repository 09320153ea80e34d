using Platform.Engine;

namespace Game.lobby.pets;

/// <summary>A pet (on each pet template and each pet in the lobby): the way to its stats.</summary>
public class PetCharacter : Behaviour
{
    public PetStatus? status;
}
