namespace Platform.Services.Ads;

/// <summary>
/// How a shown video ended. A finished one carries the ad service's signed completion (null when the service
/// could not be reached to sign it), which a reward from outside the game is paid against.
/// </summary>
public sealed record AdShowEnd(string Placement, AdShowOutcome Outcome, string? Completion = null);
