using System.Collections;
using System.Numerics;
using Game.chat.messages;
using Game.chat.rows;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.publicchat;

/// <summary>
/// The public chat's feed: it listens to one region channel at a time and shows its messages in the lobby's
/// chat overlay and, while the chat window shows its public list, there too. The channel is chosen once a
/// run, from the kept choice or the device's language, and later starts of the feed reopen the channel in
/// use. The lists keep the channel's last 150 messages; the channel itself is kept short by the server, so a
/// reader removes nothing from it.
/// </summary>
public sealed class MainPublicChat : Behaviour
{
    public const int ListCap = 150;
    public const string SaveKey = "chat_save";
    public const string LoadingText = "Loading..";

    /// <summary>The device's language has not chosen the channel yet in this run.</summary>
    public static bool isFirstTime = true;

    /// <summary>The channel in use, for the whole run (-1: none yet).</summary>
    public static int regionIndex = -1;

    public DatabaseReference? chatRef;
    public string[] regions = [];
    public bool isSetup;
    public ChatMessageList? chat_overay;
    public ChatMessageList? chat_window;
    public SceneObject? loading;
    public Text? loadingText;
    public Chat_PublicManager? chat_PublicManager;
    public Dropdown? dropdown;
    Routine? scrolling;
    public RectTransform? overayChatObject;

    /// <summary>The enlarge button's two icons: shown while the overlay can grow, and while it can shrink.</summary>
    public SceneObject? maxSizeIcon;
    public SceneObject? growIcon;
    public SceneObject? shrinkIcon;
    public bool isMaxSize;

    /// <summary>The overlay's size, small and enlarged.</summary>
    public static readonly Vector2 OverlaySize = new(450, 90);
    public static readonly Vector2 OverlayEnlarged = new(450, 460);

    bool WindowListShows => chat_window is { IsShown: true };

    /// <summary>Puts the run's statics back (a new run of the program).</summary>
    public static void ResetRun()
    {
        isFirstTime = true;
        regionIndex = -1;
    }

    protected override void OnStart()
    {
        if (chat_overay is { IsInitialized: false } overlay) overlay.ResetItems();
        regions = [.. ChatKeys.Regions];
        ChooseChannel();
    }

    /// <summary>The channel when the feed starts: the kept choice, else the device's language the first time
    /// in a run, else the channel in use.</summary>
    void ChooseChannel()
    {
        var prefs = LocalPreferences.Shared;
        var saved = prefs.HasKey(SaveKey) ? prefs.GetString(SaveKey) : null;
        if (!isFirstTime || saved != null)
        {
            if (saved == null)
            {
                if (regionIndex == -1) regionIndex = 0;
                Open(regionIndex);
                return;
            }
            var n = saved switch
            {
                "EN" => 1,
                "TH" => 2,
                "FR" => 3,
                "Estonian" => 4,
                "RU" => 5,
                "MA" => 6,
                "PH" => 7,
                "ZH" => 8,
                "VT" => 9,
                _ => -1,
            };
            if (n >= 0) Open(n);
            return;
        }
        Open(DeviceInfo.SystemLanguage switch
        {
            "Thai" => 2,
            "French" => 3,
            "Estonian" => 4,
            "Russian" => 5,
            "Chinese" or "ChineseSimplified" or "ChineseTraditional" => 8,
            "Vietnamese" => 9,
            _ => 1,
        });
        isFirstTime = false;
    }

    void Open(int n)
    {
        SetupChat(n);
        regionIndex = n;
        dropdown?.SetValueWithoutNotify(n);
    }

    protected override void OnDisabled()
    {
        if (Online_LoadData.isLoadData && chatRef != null) chatRef.ChildAdded -= HandleChildAdded;
        isSetup = false;
    }

    /// <summary>Listens to channel <paramref name="reg"/>: both lists empty and fill again from it.</summary>
    public void SetupChat(int reg)
    {
        if (WindowListShows) chat_PublicManager?.UpdateLeftList();
        if (!Online_LoadData.isLoadData || isSetup) return;
        if (chatRef != null) chatRef.ChildAdded -= HandleChildAdded;
        if (chat_overay is { Count: > 0 } overlay) overlay.ResetItems();
        if (WindowListShows)
        {
            chat_window!.ResetItems();
            if (loadingText != null) loadingText.Content = Game.shell.language.L.T(LoadingText);
            loading?.SetActive(true);
            StartRoutine(WaitForEmpty());
        }
        if (!Online_LoadData.isLoadData || Online_LoadData.chatRef == null || reg < 0 || reg >= regions.Length) return;
        chatRef = Online_LoadData.chatRef.Child(ChatKeys.PublicFolder + "/" + regions[reg]);
        chatRef.ChildAdded += HandleChildAdded;
        isSetup = true;
        regionIndex = reg;
    }

    /// <summary>Another channel: the lists fill from it and the dropdown shows it.</summary>
    public void SwitchRegion(int index)
    {
        if (index == regionIndex) return;
        isSetup = false;
        regionIndex = index;
        SetupChat(index);
        dropdown?.SetValueWithoutNotify(index);
        chat_PublicManager?.UpdateLeftList();
    }

    public void OnDropDownChange()
    {
        if (dropdown != null) SwitchRegion(dropdown.Value);
    }

    /// <summary>A message of the channel: at the end of the overlay (and of the window's list while it
    /// shows), the oldest leaving both beyond the lists' length.</summary>
    public void HandleChildAdded(object? sender, DatabaseEventArgs e)
    {
        if (!Owner.IsAlive) return;
        if (ChatData.Read(e) is not { } message) return;
        if (chat_overay is { IsInitialized: true } overlay)
        {
            overlay.InsertAtEnd([message]);
            if (WindowListShows)
            {
                chat_window!.InsertAtEnd([message.Copy()]);
                loading?.SetActive(false);
            }
            if (overlay.Count > ListCap)
            {
                overlay.RemoveFirst();
                if (WindowListShows) chat_window!.RemoveFirst();
            }
        }
        if (scrolling != null) StopRoutine(scrolling);
        scrolling = StartRoutine(ScrollToBottom());
    }

    /// <summary>A moment after the last message, glides to the end, if the player was reading the end.</summary>
    public IEnumerator ScrollToBottom()
    {
        yield return Wait.Seconds(0.3f);
        scrolling = null;
        if (chat_overay is { Count: > 0 } overlay && overlay.PositionFromEnd <= 0.1f)
        {
            overlay.SmoothScrollToEnd(ChatMessageList.GlideSeconds);
            if (WindowListShows) chat_window!.SmoothScrollToEnd(ChatMessageList.GlideSeconds);
        }
        StartRoutine(ChatMessageList.SaySettled());
    }

    public IEnumerator WaitForEmpty()
    {
        yield return Wait.Seconds(1f);
        loading?.SetActive(false);
    }

    /// <summary>The overlay's enlarge and shrink button.</summary>
    public void ScaleUpDown()
    {
        isMaxSize = !isMaxSize;
        if (overayChatObject != null) overayChatObject.SizeDelta = isMaxSize ? OverlayEnlarged : OverlaySize;
        growIcon?.SetActive(!isMaxSize);
        shrinkIcon?.SetActive(isMaxSize);
    }
}
