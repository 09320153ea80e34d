using System.Globalization;
using System.Text;

namespace Platform.Services.Rooms.Relay;

/// <summary>Puts the payloads of each process's batches together again, one process at a time.</summary>
internal sealed class RelayAssembler
{
    readonly Dictionary<string, (long Batch, int Next, StringBuilder Body)> open = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes one payload; returns its batch's body once its last piece came (null until then), with the
    /// process that sent it. <see cref="InvalidDataException"/> for a payload that does not read or a piece
    /// out of turn (its batch is dropped).
    /// </summary>
    public string? Add(string payload, out string origin)
    {
        var fields = payload.Split(':', 5);
        if (fields.Length != 5 || !long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var batch)
            || !int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var part)
            || !int.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out var parts) || part >= parts)
            throw new InvalidDataException("A relayed payload has no header.");
        origin = fields[0];
        if (part == 0)
        {
            if (parts == 1)
            {
                open.Remove(origin);
                return fields[4];
            }
            open[origin] = (batch, 1, new StringBuilder(fields[4], parts * RelayWire.PayloadBytes));
            return null;
        }
        if (!open.TryGetValue(origin, out var pending) || pending.Batch != batch || pending.Next != part)
        {
            open.Remove(origin);
            throw new InvalidDataException($"A piece of batch {batch} of {origin} came out of turn.");
        }
        pending.Body.Append(fields[4]);
        if (part < parts - 1)
        {
            open[origin] = pending with { Next = part + 1 };
            return null;
        }
        open.Remove(origin);
        return pending.Body.ToString();
    }
}
