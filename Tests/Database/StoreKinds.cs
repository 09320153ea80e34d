namespace Tests.Database;

/// <summary>The table of store kinds a test runs on: every one, alone or beside each case of the test's own.</summary>
public static class StoreKinds
{
    public static TheoryData<StoreKind> All => [.. Enum.GetValues<StoreKind>()];

    /// <summary>Each store kind with each of a test's cases (a case is one value, or an array of its values).</summary>
    public static IEnumerable<object?[]> Each(params object?[] cases) =>
        from kind in Enum.GetValues<StoreKind>()
        from c in cases
        select (object?[])[kind, .. c as object?[] ?? [c]];
}
