/*
 * Tests ResourceLibrary, a static store that finds resources by path and type and can hold a
 * factory instead of a finished object. xUnit makes a new instance of the class for each test, so
 * each one gets its own TempDataFolder and ends in Dispose, which empties the library. Without
 * that, entries registered by one test would still be there in the next.
 */
using Platform.Data;

namespace Tests.Data;

public sealed class ResourceLibraryTests : IDisposable
{
    readonly TempDataFolder folder = new();

    public void Dispose()
    {
        ResourceLibrary.Clear();
        folder.Dispose();
    }

    [Fact]
    public void LoadsByPathAndTypeWithSeveralTypesUnderOnePath()
    {
        var texture = new RgbaTexture(1, 1);
        ResourceLibrary.Register("AvatarIcon/3", texture);
        ResourceLibrary.Register("AvatarIcon/3", "sprite of avatar 3");

        Assert.Same(texture, ResourceLibrary.Load<RgbaTexture>("AvatarIcon/3"));
        Assert.Equal("sprite of avatar 3", ResourceLibrary.Load<string>("AvatarIcon/3"));
        // A base type matches too; of the two entries under this path, the one registered first is
        // expected.
        Assert.Same(texture, ResourceLibrary.Load<object>("AvatarIcon/3"));

        var replacement = new RgbaTexture(2, 2);
        ResourceLibrary.Register("AvatarIcon/3", replacement);
        Assert.Same(replacement, ResourceLibrary.Load<RgbaTexture>("AvatarIcon/3"));
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void AFactoryRunsOnceOnFirstLoadAndIsRetriedAfterAFailure()
    {
        var calls = 0;
        // The first run throws, giving null and one error; the second makes the list, which the
        // third load reuses, so calls ends at 2.
        ResourceLibrary.Register("Sound Manager", () => ++calls == 1 ? throw new InvalidOperationException("not yet") : new List<string> { "made" });

        Assert.Null(ResourceLibrary.Load<List<string>>("Sound Manager"));
        var made = ResourceLibrary.Load<List<string>>("Sound Manager");
        Assert.Same(made, ResourceLibrary.Load<List<string>>("Sound Manager"));
        Assert.Equal(2, calls);
        Assert.Contains("not yet", Assert.Single(folder.Errors));
    }

    [Fact]
    public void AMissingPathOrTypeGivesNullAndAWarning()
    {
        ResourceLibrary.Register("PackingData/ui", "atlas");

        Assert.Null(ResourceLibrary.Load<string>("PackingData/other"));
        Assert.Null(ResourceLibrary.Load<RgbaTexture>("PackingData/ui"));
        ResourceLibrary.Remove("PackingData/ui");
        Assert.False(ResourceLibrary.Contains("PackingData/ui"));
        // Two failed loads give two warnings, one for the path and one for the type; Remove and
        // Contains add none.
        Assert.Equal(["No resource at \"PackingData/other\".", "The resource at \"PackingData/ui\" is String, not RgbaTexture."], folder.Warnings);
    }
}
