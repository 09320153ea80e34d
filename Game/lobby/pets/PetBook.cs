/*
 * Loads the pet table on first use of Pets and keeps that list for later calls; Read checks
 * records through PetRecord.Problem, then keeps the first of each key.
 */
using Game.shell.data;
using Platform.Core;
using Platform.Data;

namespace Game.lobby.pets;

/// <summary>The pets of Content/pets/pets.json, read once (a record that does not fit is logged and left out).</summary>
public static class PetBook
{
    public const string TableFile = "pets/pets.json";

    /// <summary>
    /// A null read is parsed as an empty object.
    /// </summary>
    static readonly Lazy<IReadOnlyList<PetRecord>> pets = new(() => Read(BuiltInContent.Read(TableFile) ?? "{}"));

    public static IReadOnlyList<PetRecord> Pets => pets.Value;

    public static IReadOnlyList<PetRecord> Read(string json)
    {
        // Ordinal comparison, so "Cat" and "cat" count as two pets.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<PetRecord>();
        foreach (var record in RecordTable.Read<PetRecord>(json, "pets", TableFile, r => r.Problem()))
            if (seen.Add(record.key)) list.Add(record);
            else Log.Warning($"{TableFile}: the pet {record.key} is given twice; the first one is used.");
        return list;
    }
}
