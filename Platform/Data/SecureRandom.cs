using System.Security.Cryptography;

namespace Platform.Data;

/// <summary>Random texts and bytes from the cryptographic generator, for codes, nonces and device ids.</summary>
public static class SecureRandom
{
    const string LowerLetters = "abcdefghijklmnopqrstuvwxyz";
    const string DigitsAndLetters = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>Lower-case letters a-z.</summary>
    public static string Letters(int count) => RandomNumberGenerator.GetString(LowerLetters, count);

    /// <summary>Characters of 0-9A-Za-z.</summary>
    public static string Alphanumeric(int count) => RandomNumberGenerator.GetString(DigitsAndLetters, count);

    public static byte[] Bytes(int count) => RandomNumberGenerator.GetBytes(count);
}
