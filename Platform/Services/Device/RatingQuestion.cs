namespace Platform.Services.Device;

/// <summary>The store-rating prompt's three buttons.</summary>
public sealed class RatingQuestion : PlayerQuestion<RatingAnswer>
{
    public void Choose(RatingAnswer answer) => Settle(answer);
}
