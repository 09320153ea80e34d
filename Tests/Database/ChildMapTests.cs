/*
 * Runs the same random operations on a `ChildMap` and on an `ImmutableSortedDictionary` built with
 * `KeyOrder.Instance`, and expects both to agree after them. `RandomKey` supplies keys from a
 * seeded generator, so a failing run repeats, and `AssertSame` compares whole contents. One test
 * changes immutable versions step by step and keeps some for a second look at the end; the other
 * fills a builder, then empties the finished map key by key.
 */
using System.Collections.Immutable;
using System.Globalization;
using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>A branch's child map against the framework's immutable sorted dictionary in the same key order, over random changes.</summary>
public class ChildMapTests
{
    /// <summary>
    /// Carries the key order into every version derived from it; with the default string comparer
    /// the order of keys would differ from the map's.
    /// </summary>
    static readonly ImmutableSortedDictionary<string, DataNode> NoEntries = ImmutableSortedDictionary.Create<string, DataNode>(KeyOrder.Instance);

    /// <summary>Keys of every kind the order tells apart: list indexes (negative ones too), padded numbers, names and push-like keys.</summary>
    static string RandomKey(Random random, int range) => random.Next(5) switch
    {
        0 => random.Next(-5, range).ToString(CultureInfo.InvariantCulture),
        1 => random.Next(range).ToString("D3", CultureInfo.InvariantCulture),
        2 => "k" + random.Next(range),
        3 => "-M" + random.Next(range).ToString("X6", CultureInfo.InvariantCulture),
        _ => ((char)('a' + random.Next(26))).ToString() + random.Next(range / 26 + 1),
    };

    /// <summary>
    /// Compares keys in sequence, so a wrong order fails even when the entries match. Values must
    /// be the same instances, not merely equal nodes.
    /// </summary>
    static void AssertSame(ImmutableSortedDictionary<string, DataNode> expected, ChildMap map)
    {
        Assert.Equal(expected.Count, map.Count);
        Assert.Equal(expected.Keys, map.Keys);
        Assert.True(expected.Values.SequenceEqual(map.Values, ReferenceEqualityComparer.Instance));
    }

    [Theory]
    [InlineData(1, 40, 2_000)]
    [InlineData(2, 600, 8_000)]
    [InlineData(3, 30_000, 30_000)]
    public void Random_sets_adds_and_removes_leave_the_same_entries_in_the_same_order_and_earlier_versions_as_they_were(int seed, int keyRange, int steps)
    {
        var random = new Random(seed);
        var expected = NoEntries;
        var map = ChildMap.Empty;
        var kept = new List<(ImmutableSortedDictionary<string, DataNode> Expected, ChildMap Map)>();
        for (var step = 0; step < steps; step++)
        {
            var key = RandomKey(random, keyRange);
            // A new leaf each step lets the reference checks tell which write a key still holds.
            var value = DataNode.Leaf(step);
            // Grow for the first half and mostly shrink in the second, so that nodes split and then join again.
            var removing = random.Next(100) < (step < steps / 2 ? 25 : 70);
            if (removing)
            {
                var before = map;
                map = map.Remove(key);
                // Must run before `expected` drops the key: a new map instance is due exactly when
                // the key was present.
                Assert.Equal(expected.ContainsKey(key), !ReferenceEquals(before, map));
                expected = expected.Remove(key);
            }
            else if (random.Next(4) == 0 && !expected.ContainsKey(key))
            {
                map = map.Add(key, value);
                expected = expected.Add(key, value);
            }
            else
            {
                map = map.SetItem(key, value);
                expected = expected.SetItem(key, value);
            }
            Assert.Equal(expected.Count, map.Count);
            // The probe may be a missing key; then both lookups return false and leave null, which
            // `Assert.Same` accepts.
            var probe = RandomKey(random, keyRange);
            Assert.Equal(expected.TryGetValue(probe, out var e), map.TryGetValue(probe, out var m));
            Assert.Same(e, m);
            // With 2,000 steps this keeps the versions after steps 0, 997 and 1994.
            if (step % 997 == 0)
            {
                AssertSame(expected, map);
                kept.Add((expected, map));
            }
        }
        AssertSame(expected, map);
        // Checked only after all later changes, so a change that wrote into nodes shared with an
        // older version shows up here.
        foreach (var (was, version) in kept) AssertSame(was, version);
        // Setting a key to the very node it holds, or removing one it lacks, changes nothing.
        if (map.Count > 0)
        {
            var (first, node) = map.First();
            Assert.Same(map, map.SetItem(first, node));
            Assert.Same(map, map.Add(first, node));
            Assert.Throws<ArgumentException>(() => map.Add(first, DataNode.Leaf("other")));
        }
        Assert.Same(map, map.Remove("no such key"));
    }

    [Fact]
    public void A_builder_takes_entries_in_any_order_the_last_for_a_key_winning_and_removing_every_entry_leaves_the_empty_map()
    {
        var random = new Random(4);
        var expected = NoEntries;
        var builder = ChildMap.Empty.ToBuilder();
        for (var i = 0; i < 5_000; i++)
        {
            var key = RandomKey(random, 3_000);
            var value = DataNode.Leaf(i);
            builder[key] = value;
            expected = expected.SetItem(key, value);
        }
        var map = builder.ToImmutable();
        AssertSame(expected, map);
        Assert.Throws<ArgumentException>(() => builder.Add(expected.Keys.First(), DataNode.Leaf(0)));
        // A builder made from a map starts with its entries.
        var again = map.ToBuilder();
        // Held in a variable because both sides must contain the same instance.
        var one = DataNode.Leaf(1);
        again["new"] = one;
        AssertSame(expected.SetItem("new", one), again.ToImmutable());

        // Walks the keys of `expected`, which stays unchanged, in shuffled order. "new" went only
        // into the second builder, so these keys are all that `map` holds.
        foreach (var key in expected.Keys.OrderBy(_ => random.Next())) map = map.Remove(key);
        Assert.Same(ChildMap.Empty, map);
        Assert.Empty(map);
    }
}
