namespace Game.social.trade;

/// <summary>
/// The offer text: one offer row of eight places, each place's item string followed by "@", or "@" alone for
/// an empty place, so that it always holds eight "@". A text of fewer than eight parts reads as an empty row;
/// the empty text is no offer.
/// </summary>
public static class TradeOffer
{
    public const int Places = 8;
    public const char Separator = '@';

    /// <summary>The text of a row (null or the empty text for an empty place).</summary>
    public static string Text(IEnumerable<string?> places)
    {
        var list = places.Take(Places).ToList();
        while (list.Count < Places) list.Add(null);
        return string.Concat(list.Select(p => (p ?? "") + Separator));
    }

    /// <summary>The eight places of a text: the item string of each, or the empty text.</summary>
    public static string[] Read(string? text)
    {
        var parts = (text ?? "").Split(Separator);
        return parts.Length < Places ? [.. Enumerable.Repeat("", Places)] : parts[..Places];
    }

    /// <summary>The places that hold an item.</summary>
    public static int Filled(string? text) => Read(text).Count(p => p.Length > 0);
}
