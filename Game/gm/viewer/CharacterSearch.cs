using Platform.Cloud.Database;

namespace Game.gm.viewer;

/// <summary>One search of the character viewer. Its completion, on any thread, only fills these fields.</summary>
public sealed class CharacterSearch
{
    /// <summary>-1 while waiting, 0 not found, 1 found.</summary>
    public volatile int isComplete = -1;

    /// <summary>The user record found, keyed by its uid.</summary>
    public DataSnapshot? snapshot;

    /// <summary>The children of the record's "item" child, when it has one.</summary>
    public DataSnapshot? item_root;
}
