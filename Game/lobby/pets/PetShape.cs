namespace Game.lobby.pets;

/// <summary>How a pet is drawn.</summary>
public enum PetShape { cat, fox, pup, wisp }
