namespace Platform.Services.Ads;

/// <summary>How a shown video ended. Only a finished one earns its reward.</summary>
public enum AdShowOutcome { Finished, Skipped, Failed }
