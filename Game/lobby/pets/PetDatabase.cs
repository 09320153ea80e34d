namespace Game.lobby.pets;

/// <summary>A pet template by key.</summary>
[Serializable]
public class PetDatabase
{
    public string key = "";
    public PetCharacter? character;
}
