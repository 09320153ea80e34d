namespace Platform.Cloud.Server;

/// <summary>A stored password check: base64 salt, iteration count and base64 derived key.</summary>
internal sealed record PasswordHash(string Salt, int Iterations, string Hash);
