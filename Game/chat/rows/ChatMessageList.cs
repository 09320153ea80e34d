using Game.chat.messages;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.chat.rows;

/// <summary>
/// A recycling list of chat messages (the public and guild lists of the chat window, the lobby's overlay):
/// its rows are copies of the chat row template, each bound to a message by <see cref="ChatMessageViewsHolder"/>.
/// </summary>
public sealed class ChatMessageList : ModelListView<ChatData>
{
    /// <summary>The VIP badges the rows show, element v − 1 for VIP v (the chat window's).</summary>
    public Sprite[] vipImages = [];

    protected override ListRow<ChatData> CreateRow() => new ChatMessageViewsHolder(this);

    /// <summary>The list and everything above it are switched on: it shows, also while the objects above it
    /// are still being switched on (a page's own behaviours hear of it before the page's children do).</summary>
    public bool IsShown
    {
        get
        {
            for (var o = Owner; o != null; o = o.Parent)
                if (!o.ActiveSelf) return false;
            return true;
        }
    }
}
