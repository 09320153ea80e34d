using System.Collections;
using Game.chat.rows;
using Platform.Engine;

namespace Game.chat.window;

/// <summary>
/// The window's public list as it shows: the busy panel for a second, then the list holds what the overlay
/// holds, in its order; the feed adds the messages that come after.
/// </summary>
public sealed class ChatSceneEntry : Behaviour
{
    /// <summary>What the log says, while a trace runs, once the window's list holds the overlay's messages and has
    /// laid them out.</summary>
    public const string ShownLine = "Chat: the window's list shows the overlay's messages.";

    public ChatMessageList? overay;
    public ChatMessageList? adapter;
    public SceneObject? loading;

    protected override void OnEnabled()
    {
        loading?.SetActive(true);
        StartRoutine(Entry());
    }

    IEnumerator Entry()
    {
        yield return Wait.Seconds(1f);
        loading?.SetActive(false);
        if (adapter == null) yield break;
        adapter.ResetItems();
        if (overay is { Count: > 0 } overlay)
        {
            foreach (var message in overlay.Items) message.HasPendingVisualSizeChange = true;
            adapter.InsertAtStart([.. overlay.Items]);
        }
        StartRoutine(ChatMessageList.SaySettled(ShownLine));
    }
}
