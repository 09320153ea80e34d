namespace Platform.Services.Ads;

/// <summary>What the window layer draws for the banner: whether it shows and where.</summary>
public sealed record BannerState(bool Loaded, bool Visible, BannerAnchor Anchor);
