using System.Collections;
using Game.chat.sending;
using Game.shell.data;
using Game.shell.signin;
using Platform.Engine;

namespace Game.chat.publicchat;

/// <summary>
/// The public tab's sender: it sends to the region channel the feed listens to, and marks that region in the
/// list of ten beside the window's list.
/// </summary>
public sealed class Chat_PublicManager : ChatSender
{
    public static Chat_PublicManager? instance;

    public MainPublicChat? mainPublicChat;

    /// <summary>The selection marks of the ten region entries, in channel order.</summary>
    public SceneObject?[] leftListRoot = [];

    protected override (string Channel, string Target)? Destination =>
        MainPublicChat.regionIndex is var i && i >= 0 && i < ChatKeys.Regions.Count ? (ChatSend.Public, ChatKeys.Regions[i]) : null;

    protected override int ShareOrder => 0;

    protected override void OnEnabled()
    {
        instance = this;
        isSetup = false;
        StartRoutine(SetupLater());
    }

    protected override void OnDisabled()
    {
        isSetup = false;
        StopSending();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    IEnumerator SetupLater()
    {
        yield return Wait.Seconds(0.5f);
        SetupChat();
    }

    /// <summary>Hides the pickers and, once the player's data is loaded, marks the region in use.</summary>
    public void SetupChat()
    {
        HidePickers();
        if (!Online_LoadData.isLoadData || isSetup) return;
        isSetup = true;
        UpdateLeftList();
    }

    /// <summary>Shows the mark of the region in use, hides the others.</summary>
    public void UpdateLeftList()
    {
        for (var i = 0; i < leftListRoot.Length && i < ChatKeys.Regions.Count; i++) leftListRoot[i]?.SetActive(i == MainPublicChat.regionIndex);
    }
}
