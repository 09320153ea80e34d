using Platform.Core;

namespace Game.chat.privatechat;

/// <summary>
/// Where the conversations' trade buttons lead: the trade window, which registers how it opens with a partner
/// (by uid, on the player's own server, in the pair of direct-message entries the trade keeps its stages in).
/// Until a trade window is in the scene the buttons only log.
/// </summary>
public static class PrivateTrade
{
    /// <summary>Opens the trade with a partner; set by the trade window while it exists.</summary>
    public static Action<string>? OpenWindow;

    public static void Open(string userId)
    {
        if (userId.Length == 0) return;
        if (OpenWindow is { } open) open(userId);
        else Log.Info("No trade window to open with " + Log.Escape(userId) + ".");
    }
}
