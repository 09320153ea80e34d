namespace Platform.Cloud.Auth;

/// <summary>The signed-in player as the game sees it. The uid is the key of every record the player owns.</summary>
public sealed record SignInUser(string UserId, string Email, string DisplayName, string ProviderId);
