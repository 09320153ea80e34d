namespace Platform.Cloud.Auth;

/// <summary>A stored password check: base64 salt, iteration count and base64 derived key.</summary>
public sealed record PasswordHash(string Salt, int Iterations, string Hash);
