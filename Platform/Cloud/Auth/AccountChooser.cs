using Platform.Services;

namespace Platform.Cloud.Auth;

/// <summary>
/// The stand-in's account picker: the player picks one of the named accounts or types a new name. The answer
/// is the name, or null when the player backs out.
/// </summary>
public sealed class AccountChooser(string providerId, IReadOnlyList<string> accountNames) : ChoiceQuestion
{
    public const int MaxNameLength = 32;

    public string ProviderId { get; } = providerId;

    public IReadOnlyList<string> AccountNames { get; } = accountNames;

    /// <summary>Picks an account by name, made when it is new. A blank or over-long name is refused (false; <see cref="Problem"/> says why).</summary>
    public override bool Choose(string text) => Problem(text) == null && Settle(text.Trim());

    /// <summary>Why a typed name cannot be an account's, for the player; null when it can.</summary>
    public static string? Problem(string name)
    {
        var trimmed = name.Trim();
        return trimmed.Length == 0 ? "Type a name for the new account, or pick one of the accounts above."
            : trimmed.Length > MaxNameLength ? $"An account's name has at most {MaxNameLength} characters."
            : trimmed.Any(char.IsControl) ? "An account's name cannot hold control characters."
            : null;
    }

}
