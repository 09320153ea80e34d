namespace Platform.Data;

/// <summary>What an asset in a bundle holds; written in the manifest as "json", "png" or "text".</summary>
public enum AssetType { Json, Png, Text }
