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

    /// <summary>The rows bound now, for tests and tools.</summary>
    public IEnumerable<ChatMessageViewsHolder> Rows => ScrollRect.Content!.Owner.Children
        .Where(c => c.ActiveSelf).Select(c => c.GetBehaviour<ChatRowViews>()?.holder).OfType<ChatMessageViewsHolder>();
}
