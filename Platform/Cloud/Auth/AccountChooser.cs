using Platform.Services;

namespace Platform.Cloud.Auth;

/// <summary>
/// The stand-in's account picker: the player picks one of the named accounts or types a new name. The answer
/// is the name, or null when the player backs out.
/// </summary>
public sealed class AccountChooser(string providerId, IReadOnlyList<string> accountNames) : PlayerQuestion<string?>
{
    public const int MaxNameLength = 32;

    public string ProviderId { get; } = providerId;

    public IReadOnlyList<string> AccountNames { get; } = accountNames;

    /// <summary>Picks an account by name, made when it is new. A blank or over-long name is refused (false).</summary>
    public bool Choose(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0 || trimmed.Length > MaxNameLength || trimmed.Any(char.IsControl)) return false;
        return Settle(trimmed);
    }

    public void Cancel() => Settle(null);
}
