using Game.chat.privatechat;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;

namespace Game.chat.window;

/// <summary>
/// The chat window over the lobby, with its three tabs: public, private and guild. It opens only while no
/// tutorial step shows and no other window is open, and offers the guild tab only to a player with a guild
/// (its id and its name), decided at each opening.
/// </summary>
public sealed class Chat_Window : WindowsBase
{
    public const int PublicTab = 0;
    public const int PrivateTab = 1;
    public const int GuildTab = 2;

    public static Chat_Window? instance;

    /// <summary>The VIP badges, element v − 1 for VIP v.</summary>
    public Sprite[] vip_image = [];

    /// <summary>The private conversation list, which the private tab shows.</summary>
    public MainPrivateChat? mainPrivateChat;

    public SceneObject? window;
    public ChatWindowParts? parts;

    protected override void OnCreate()
    {
        instance = this;
        window?.SetActive(false);
    }

    protected override void OnStart() => isOpen = false;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // The profile opens over this window and clears the one-window flag as it closes; while this window
    // still shows, it holds the flag again.
    protected override void OnUpdate()
    {
        if (window is { ActiveSelf: true } && !isOpen) isOpen = true;
    }

    public bool IsShowing => window is { ActiveSelf: true };

    /// <summary>Shows the window; silently nothing while a tutorial step shows or another window is open.</summary>
    public void OpenWindow()
    {
        if (T_Static.isShowing || isOpen || window == null) return;
        window.SetActive(true);
        isOpen = true;
        currentWindow = this;
        var status = PlayerStatus.instance;
        var guild = status is { guildID.Length: > 0, guildName.Length: > 0 };
        if (parts != null)
        {
            parts.Tabs[GuildTab].Owner.SetActive(guild);
            if (!guild && parts.Tabs[GuildTab].IsOn) parts.Tabs[PublicTab].IsOn = true;
        }
    }

    /// <summary>Opens on the public tab.</summary>
    public void OpenPublicChat()
    {
        OpenWindow();
        SwitchTab(PublicTab);
    }

    /// <summary>
    /// Opens on the private tab with partner <paramref name="userID"/> of game server <paramref name="server"/>
    /// chosen: the tab opens that conversation (making it when it is new). The partner is chosen also when the
    /// window cannot open now, for its next opening; with the tab already showing, it opens at once.
    /// </summary>
    public void OpenPrivateChat(string userID, string userName, int server)
    {
        var showing = IsShowing;
        OpenWindow();
        mainPrivateChat?.Select(userID, userName, server);
        if (parts == null) return;
        var page = parts.Pages[PrivateTab];
        var already = showing && parts.Tabs[PrivateTab].IsOn && page.ActiveSelf;
        parts.Private.DirectPage.SetActive(false);
        SwitchTab(PrivateTab);
        page.SetActive(parts.Tabs[PrivateTab].IsOn);
        if (already) parts.Private.Room.CreatePMUserList();
    }

    /// <summary>
    /// The private tab's "Messages" button: the direct messages in place of the tab's page, with the partner
    /// selected in the list chosen when both play on this server (the trade goes between such two players).
    /// </summary>
    public void OpenDirectMessages()
    {
        if (parts == null) return;
        if (mainPrivateChat is { selectedChatUserId.Length: > 0 } list && list.selectedChatUserServer == Online_Login.ServerIndex)
            parts.Private.Direct.OpenPrivateChatByUserID(list.selectedChatUserId, list.selectedChatUserName, list.selectedChatUserServer);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        parts.Pages[PrivateTab].SetActive(false);
        parts.Private.DirectPage.SetActive(true);
    }

    /// <summary>The direct messages' back button: the private tab's page again.</summary>
    public void CloseDirectMessages()
    {
        if (parts == null) return;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        parts.Private.DirectPage.SetActive(false);
        parts.Pages[PrivateTab].SetActive(parts.Tabs[PrivateTab].IsOn);
    }

    /// <summary>A tab's button: its page shows.</summary>
    public void SwitchMainTab(int tab)
    {
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        SwitchTab(tab);
    }

    void SwitchTab(int tab)
    {
        if (parts == null || tab < 0 || tab >= parts.Tabs.Count) return;
        parts.Tabs[tab].IsOn = true;
    }

    public override void CloseWindow()
    {
        window?.SetActive(false);
        isOpen = false;
        if (ReferenceEquals(currentWindow, this)) currentWindow = null;
    }

    /// <summary>Signs the player out to the login scene.</summary>
    public void TestLogout() => Online_LoadData.Logout();
}
