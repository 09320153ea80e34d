namespace ContentBuild;

/// <summary>
/// What a content build did: the CDN's current version, whether this build added it, the bundles it put
/// into that version group, and the files it passed over.
/// </summary>
public sealed record ContentBuildResult(int Version, bool AddedVersion, IReadOnlyList<string> Changed, IReadOnlyList<string> Warnings);
