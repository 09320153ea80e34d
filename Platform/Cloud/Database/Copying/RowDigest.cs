using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Cloud.Database.Copying;

/// <summary>
/// The number of rows and a SHA-256 of all of them, taken in path order: two stores that hold the same rows
/// give the same digest, and any row missing, added or changed by a single character gives another. Each path
/// and value goes in with its length, so no two sets of rows run together into the same bytes.
/// </summary>
public sealed class RowDigest
{
    readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    byte[] buffer = new byte[1024];
    string? finished;

    public long Rows { get; private set; }

    public void Add(StoredRow row)
    {
        if (finished != null) throw new InvalidOperationException("The digest is finished.");
        Append(row.Path);
        Append(row.Value);
        Rows++;
    }

    /// <summary>Adds a row of a server's table: each value with what it is (null, text or a number), so none passes for another.</summary>
    public void Add(IReadOnlyList<object?> values)
    {
        if (finished != null) throw new InvalidOperationException("The digest is finished.");
        Span<byte> bytes = stackalloc byte[9];
        foreach (var value in values)
        {
            switch (value)
            {
                case null:
                    hash.AppendData([0]);
                    break;
                case string text:
                    hash.AppendData([1]);
                    Append(text);
                    break;
                case long number:
                    bytes[0] = 2;
                    BinaryPrimitives.WriteInt64LittleEndian(bytes[1..], number);
                    hash.AppendData(bytes);
                    break;
                default:
                    throw new ArgumentException($"A row holds text, numbers and nulls, not {value.GetType().Name}.", nameof(values));
            }
        }
        Rows++;
    }

    void Append(string text)
    {
        var length = Encoding.UTF8.GetMaxByteCount(text.Length) + 4;
        if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, 0, text.Length, buffer, 4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer, written);
        hash.AppendData(buffer, 0, written + 4);
    }

    /// <summary>The digest in hexadecimal; no row is added after it is asked for.</summary>
    public string Hex => finished ??= Convert.ToHexStringLower(hash.GetHashAndReset());

    public bool SameAs(RowDigest other) => Rows == other.Rows && Hex == other.Hex;
}
