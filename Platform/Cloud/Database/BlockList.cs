namespace Platform.Cloud.Database;

/// <summary>
/// A list that only grows, kept in blocks of a fixed size: adding never copies what is there, and no block is
/// large enough for the large-object heap, however many thousands of writes a batch of the store holds.
/// </summary>
internal sealed class BlockList<T>
{
    const int BlockSize = 1024;
    readonly List<T[]> blocks = [];

    public int Count { get; private set; }

    public T this[int index] => blocks[index / BlockSize][index % BlockSize];

    public void Add(T item)
    {
        if (Count % BlockSize == 0) blocks.Add(new T[BlockSize]);
        blocks[^1][Count % BlockSize] = item;
        Count++;
    }
}
