namespace Game.shell.language;

/// <summary>A text that shows a live value (a player stat) and is refreshed by the translation manager a few
/// times a second while <see cref="realTimeUpdate"/> is set.</summary>
public interface ILiveText
{
    bool realTimeUpdate { get; }

    /// <summary>False once its object has been destroyed.</summary>
    bool IsAlive { get; }

    void UpdateText();
}
