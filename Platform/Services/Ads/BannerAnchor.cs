/*
 * Says where a banner sits; LocalAdService starts with BottomCenter, though the enum's zero value
 * is TopLeft.
 */
namespace Platform.Services.Ads;

public enum BannerAnchor { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight }
