using ContentBuild;
using Platform.Services.Patch;

// Builds the content into the CDN folder the patch server serves, and signs its manifest:
//   dotnet run --project tools/ContentBuild -- [content folder] [CDN folder] [signing key file]
// (defaults: Content, build/cdn and build/keys/manifest-signing.pem, relative to the working folder; the key
// file may also be named by CONTENT_SIGNING_KEY). A missing key file is made once, with its public half
// beside it (".pub"): that text is the game's "cdn.manifest_key" setting. Keep the private key out of the
// repository and out of the game.
var contentDir = args.Length > 0 ? args[0] : "Content";
var outDir = args.Length > 1 ? args[1] : Path.Combine("build", "cdn");
var keyFile = args.Length > 2 ? args[2] : Environment.GetEnvironmentVariable("CONTENT_SIGNING_KEY") is { Length: > 0 } named ? named : Path.Combine("build", "keys", "manifest-signing.pem");
try
{
    var key = SigningKey.LoadOrCreate(keyFile);
    var result = ContentBuilder.BuildAll(contentDir, outDir, key);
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
