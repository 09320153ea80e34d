using System.Collections;
using Game.chat.messages;
using Game.shell.dev;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.chat.rows;

/// <summary>
/// A recycling list of chat messages (the public and guild lists of the chat window, the lobby's overlay):
/// its rows are copies of the chat row template, each bound to a message by <see cref="ChatMessageViewsHolder"/>.
/// </summary>
public sealed class ChatMessageList : ModelListView<ChatData>
{
    /// <summary>Seconds a list takes to glide to its newest message.</summary>
    public const float GlideSeconds = 0.25f;

    /// <summary>What the log says, while a trace runs, once the lists have taken a new message and any glide to it
    /// is over: what they show then stays put.</summary>
    public const string SettledLine = "Chat: the lists are settled on the newest message.";

    /// <summary>While a trace runs, says <paramref name="line"/> (<see cref="SettledLine"/> unless told) once a glide
    /// begun now is over.</summary>
    public static IEnumerator SaySettled(string line = SettledLine)
    {
        if (!InputTrace.IsOn) yield break;
        yield return Wait.Seconds(GlideSeconds);
        yield return null;
        Log.Info(line);
    }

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
