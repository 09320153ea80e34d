using ContentBuild;

// Builds the content into the CDN folder the patch server serves:
//   dotnet run --project tools/ContentBuild -- [content folder] [CDN folder]
// (defaults: Content and build/cdn, relative to the working folder).
var contentDir = args.Length > 0 ? args[0] : "Content";
var outDir = args.Length > 1 ? args[1] : Path.Combine("build", "cdn");
try
{
    var result = ContentBuilder.BuildAll(contentDir, outDir);
    foreach (var warning in result.Warnings) Console.Error.WriteLine("warning: " + warning);
    Console.WriteLine(result.AddedVersion
        ? $"Version {result.Version} in {Path.GetFullPath(outDir)}; new files: {(result.Changed.Count == 0 ? "none (bundles removed)" : string.Join(", ", result.Changed))}."
        : $"Content unchanged: {Path.GetFullPath(outDir)} stays at version {result.Version}.");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Content build failed: " + e.Message);
    return 1;
}
