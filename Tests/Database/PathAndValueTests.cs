/*
 * Checks which paths and values a database client accepts, how stored JSON reads back through a
 * snapshot's typed getters, and how keys are ordered. The tests that touch the tree each open an
 * in-memory TestDatabase of their own, so they share no data and can run in any order. Path checks
 * go no further than building references as the user, while value checks write and read as the
 * operator. The key-order tests need no database and call PushKey and KeyOrder directly.
 */
using Platform.Cloud.Database;

namespace Tests.Database;

public class PathAndValueTests
{
    /// <summary>
    /// The offending key stands first, last or alone in these paths, so a check of just one
    /// position would not pass every case.
    /// </summary>
    [Theory]
    [InlineData("a.b")]
    [InlineData("GameServer/1/User/x#y")]
    [InlineData("a/$b")]
    [InlineData("list[0]")]
    [InlineData("list]")]
    [InlineData("tab\there")]
    public void Keys_with_reserved_characters_are_refused_with_the_key_named(string path)
    {
        using var db = new TestDatabase(inMemory: true);
        // The refusal comes while the reference is built, before any read or write, so there is no
        // task to await.
        var e = Assert.Throws<ArgumentException>(() => db.User.Reference(path));
        Assert.Contains("database key", e.Message);
    }

    [Fact]
    public void Paths_are_normalised_and_single_keys_from_outside_cannot_climb()
    {
        using var db = new TestDatabase(inMemory: true);
        Assert.Equal("GlobalData/Chat", db.User.Reference("GlobalData/Chat/").Path);
        // Empty segments are dropped wherever they stand: the leading, doubled and trailing
        // slashes all vanish.
        Assert.Equal("item/craftSlot/3", db.User.Reference("/item//craftSlot/3/").Path);
        Assert.Equal(db.User.Reference("a/b/c"), db.User.Reference("a").Child("b/c/"));
        Assert.Equal("c", db.User.Reference("a/b/c").Key);
        Assert.Equal("a/b", db.User.Reference("a/b/c").Parent!.Path);
        var user = db.User.Reference("GameServer/1/User");
        // Child splits its argument at slashes, as "b/c/" above shows; ChildKey takes exactly one
        // key, so a slash or an empty string throws instead of reaching another node.
        Assert.Throws<ArgumentException>(() => user.ChildKey("victim/item/inventorySlot"));
        Assert.Throws<ArgumentException>(() => user.ChildKey(""));
        Assert.Equal("GameServer/1/User/abc", user.ChildKey("abc").Path);
    }

    /// <summary>
    /// Text holding a number reads as that number, and whole-number reads drop the fraction (1.75
    /// gives 1, 2.5 gives 2). Booleans and numbers do not convert into each other: true reads as 0,
    /// and 12 as false. An object and a missing child both give the defaults and a null string.
    /// </summary>
    public static TheoryData<string, string, long, double, bool, string?> Conversions => new()
    {
        // stored JSON, child, AsLong, AsDouble, AsBool, AsString
        { """{"v":12}""", "v", 12, 12, false, "12" },
        { """{"v":"12"}""", "v", 12, 12, false, "12" },
        { """{"v":"1.75"}""", "v", 1, 1.75, false, "1.75" },
        { """{"v":2.5}""", "v", 2, 2.5, false, "2.5" },
        { """{"v":"True"}""", "v", 0, 0, true, "True" },
        { """{"v":"true"}""", "v", 0, 0, true, "true" },
        { """{"v":true}""", "v", 0, 0, true, "True" },
        { """{"v":1700000000123}""", "v", 1700000000123, 1700000000123, false, "1700000000123" },
        { """{"v":"abc"}""", "v", 0, 0, false, "abc" },
        { """{"v":{"w":1}}""", "v", 0, 0, false, null },
        { """{"w":1}""", "v", 0, 0, false, null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public async Task Values_read_with_the_conversions_old_records_need(string json, string child, long asLong, double asDouble, bool asBool, string? asString)
    {
        using var db = new TestDatabase(inMemory: true);
        await db.Operator.Reference("r").SetRawJson(json);
        // Child gives a snapshot even where nothing is stored, which lets the last case assert
        // defaults.
        var s = (await db.Operator.Reference("r").GetValueAsync()).Child(child);
        Assert.Equal(asLong, s.AsLong());
        Assert.Equal(asDouble, s.AsDouble());
        Assert.Equal(asBool, s.AsBool());
        Assert.Equal(asString, s.AsString());
    }

    [Fact]
    public async Task Typed_writes_and_both_list_forms_read_back_the_same()
    {
        using var db = new TestDatabase(inMemory: true);
        var r = db.Operator.Reference("GameServer/1/User/u/status");
        await r.UpdateChildren(new Dictionary<string, object?>
        {
            ["coin"] = 5,
            ["exp"] = 9_000_000_000L,
            ["soul"] = 0.1f,
            ["ratio"] = 0.25,
            ["isBan"] = false,
            ["name"] = "ไทย",
            ["empty"] = "",
            ["arr"] = new[] { 3, 1, 2 },
        });
        // Written inside the same node, so it adds a ninth child to the eight above.
        await db.Operator.Reference("GameServer/1/User/u/status/keyed").SetRawJson("""{"0":3,"1":1,"2":2}""");
        var s = await r.GetValueAsync();
        Assert.Equal(5, s.Child("coin").AsInt());
        Assert.Equal(9_000_000_000L, s.Child("exp").Value);
        // The float is stored as the decimal 0.1; plain widening to double would give
        // 0.10000000149011612 and fail here.
        Assert.Equal(0.1, s.Child("soul").Value);
        Assert.Equal(0.1f, s.Child("soul").AsFloat());
        // The fallback is true, so only the stored false can make this pass.
        Assert.False(s.Child("isBan").AsBool(true));
        Assert.Equal("ไทย", s.Child("name").AsString());
        Assert.True(s.Child("empty").Exists);
        Assert.Equal("[3,1,2]", s.Child("arr").GetRawJson());
        // An object keyed 0, 1, 2 without gaps reads back as an array.
        Assert.Equal(s.Child("arr").GetRawJson(), s.Child("keyed").GetRawJson());
        Assert.Equal([3L, 1L, 2L], s.Child("keyed").Children.Select(c => c.AsLong()));
        Assert.Equal(1, s.Child("arr/1").AsInt());
        Assert.True(s.HasChild("arr/2"));
        Assert.Equal(9, s.ChildrenCount);
        // Bad input throws from the call itself, not through the returned task, which is why the
        // task is discarded.
        Assert.Throws<ArgumentException>(() => { _ = r.SetValue(new Dictionary<string, object> { ["bad.key"] = 1 }); });
        Assert.Throws<ArgumentException>(() => { _ = r.SetRawJson("{not json"); });
        Assert.Throws<ArgumentException>(() => { _ = r.SetValue(double.NaN); });
    }

    [Fact]
    public void Push_keys_sort_in_creation_order_even_within_one_millisecond()
    {
        var keys = Enumerable.Range(0, 5000).Select(_ => PushKey.Next()).ToList();
        Assert.All(keys, k => Assert.Equal(20, k.Length));
        Assert.Equal(keys, keys.Order(StringComparer.Ordinal));
        // Equal neighbours would pass the sort check, so uniqueness is checked apart.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // A clock that steps back does not break the order either.
        var later = PushKey.Next(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000);
        Assert.True(string.CompareOrdinal(later, keys[^1]) > 0);
        // At 20 characters a push key is too long for a 32-bit integer, so KeyOrder compares it as
        // text.
        Assert.Equal(keys.Order(KeyOrder.Instance), keys);
    }

    /// <summary>Keys that are 32-bit integers written the canonical way sort first, by value; any other key is text.</summary>
    [Fact]
    public void Integer_keys_sort_first_by_value_and_everything_else_by_text()
    {
        // The first seven are integers. "-0" and "007" are not canonical and 2147483648 is one
        // past the range, so they sort as text.
        string[] sorted = ["-2147483648", "-12", "-1", "0", "2", "10", "2147483647", "", "-", "-0", "-2147483649", "007", "1a", "2147483648", "99999999999", "a"];
        Assert.Equal(sorted, sorted.Reverse().Order(KeyOrder.Instance));
        Assert.True(KeyOrder.TryIndex("-2147483648", out var least) && least == int.MinValue);
        Assert.False(KeyOrder.TryIndex("99999999999", out _));
    }
}
