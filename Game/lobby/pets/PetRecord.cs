/*
 * Holds one pet's raw values and their check: PetBook.Read hands Problem to the table reader, and
 * Shape relies on that check having passed.
 */
using Game.art.painting;


namespace Game.lobby.pets;

/// <summary>One pet of Content/pets/pets.json: its key and name, how it is drawn, and its stats.</summary>
[Serializable]
public sealed class PetRecord
{
    public string key = "";
    public string name = "";
    public string shape = "";
    public string color = "";
    public string accent = "";
    public int attack;
    public int maxHp = 100;
    public int defend;
    public int attackSpeed = 100;
    public float hpRegen;

    /// <summary>
    /// Returns the first failure found, or null when the record fits; attack 0 passes, maxHp 0 does
    /// not.
    /// </summary>
    public string? Problem() =>
        key.Length == 0 || !key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? $"\"key\" must be letters, digits or \"_\" (\"{key}\")"
        : name.Trim().Length == 0 ? "\"name\" is empty"
        : !Enum.TryParse<PetShape>(shape, out _) ? $"\"shape\" is not one of {string.Join(", ", Enum.GetNames<PetShape>())} (\"{shape}\")"
        : LookText.FirstBadColor(("color", color, false), ("accent", accent, false))
        ?? (attack < 0 || maxHp < 1 || defend < 0 || attackSpeed < 1 || hpRegen < 0 ? "a stat is out of range" : null);

    /// <summary>
    /// Parsed on each call; throws if shape names no PetShape.
    /// </summary>
    public PetShape Shape => Enum.Parse<PetShape>(shape);
}
