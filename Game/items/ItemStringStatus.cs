namespace Game.items;

/// <summary>
/// What reading an item string gave. Only <see cref="Ok"/> yields an item; for the others a holder that got
/// the string from storage keeps the raw text unchanged, so nothing is lost when it saves again.
/// </summary>
public enum ItemStringStatus
{
    Ok,

    /// <summary>The empty text: an empty slot.</summary>
    Empty,

    /// <summary>The text breaks the item-string grammar or its limits (logged as a warning).</summary>
    Malformed,

    /// <summary>Well formed, but the catalogue has no definition of that code with an icon (an older or newer catalogue, or a currency entry).</summary>
    UnknownCode,

    /// <summary>The catalogue could not be loaded (logged as an error).</summary>
    NoCatalogue,
}
