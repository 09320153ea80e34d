namespace Platform.Services.Device;

/// <summary>Asks the player to rate the game; the answer comes on the main thread.</summary>
public interface IRatingPrompt
{
    void Show(Action<RatingAnswer> answered);
}
