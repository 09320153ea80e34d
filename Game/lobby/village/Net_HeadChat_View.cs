using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.lobby.village;

/// <summary>
/// The chat bubble over a character of the village. The owner's message shows for five seconds over the
/// owner's character, and the other copies show it while the owner's bubble shows (the stream carries
/// whether it shows and the text). A message is plain text, never markup, no longer than
/// <see cref="MaxLength"/>; a player sends at most one every <see cref="SendInterval"/> seconds, and a copy
/// takes a new text from its owner at most once every <see cref="ReceiveInterval"/> seconds, whatever a
/// modified game sends.
/// </summary>
public class Net_HeadChat_View : Behaviour, INetworkObserved
{
    public const int MaxLength = 60;
    public const float ShowSeconds = 5f;
    public const float SendInterval = 2f;
    public const float ReceiveInterval = 1f;

    /// <summary>The bubble stands this high over the character's feet, in world units (above its name).</summary>
    public const float Rise = 2.9f;

    public const string HeadChatName = "HeadChat";

    /// <summary>Where the bubbles' layer is: the "HeadChat" object of the village's HUD, under its buttons.</summary>
    public const string HeadChatPath = OnlineVillageScene.HudName + "/" + HeadChatName;

    public static Net_HeadChat_View? instance;

    public int type;
    public string msg = "";
    public float timeout;
    public SceneObject? headChatObject;
    public SceneObject? headChatTemplate;
    public bool isShow;

    NetworkView? view;
    double lastSent = double.NegativeInfinity;
    double lastTaken = double.NegativeInfinity;

    protected override void OnCreate()
    {
        view = GetBehaviour<NetworkView>();
        if (view is { IsMine: true }) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (headChatObject is { IsAlive: true }) SceneObject.Destroy(headChatObject);
    }

    /// <summary>The player says something: refused (false) when it is empty or comes too soon after the last.</summary>
    public bool Say(string text)
    {
        var clean = Clean(text);
        if (clean.Length == 0 || Clock.UnscaledTime - lastSent < SendInterval) return false;
        lastSent = Clock.UnscaledTime;
        UpdateHeadChar(0, clean);
        return true;
    }

    /// <summary>Shows a message in the bubble for five seconds (type 0 the text bubble, another type the other bubble).</summary>
    public void UpdateHeadChar(int type, string getMsg)
    {
        msg = Clean(getMsg);
        timeout = ShowSeconds;
        if (headChatObject is not { IsAlive: true } bubble || bubble.GetParts<HeadChatBubbleParts>() is not { } parts) return;
        parts.TextBubble.SetActive(type == 0);
        parts.Other.SetActive(type != 0);
        if (type == 0)
        {
            parts.Text.RichText = false;
            parts.Text.Content = msg;
        }
        RefreshLayout(parts.TextBubble);
        RefreshLayout(parts.Text.Owner);
    }

    /// <summary>Lays the bubble out again at once, so that it fits its new text.</summary>
    public static void RefreshLayout(SceneObject layout)
    {
        if (!layout.ActiveInHierarchy || layout.Transform is not RectTransform rt) return;
        foreach (var group in layout.GetBehaviours<LayoutGroup>())
        {
            group.Enabled = false;
            group.Enabled = true;
        }
        UiLayout.ForceRebuild(rt);
    }

    protected override void OnLateUpdate()
    {
        if (headChatObject is not { IsAlive: true } && headChatTemplate != null && SceneObject.FindByPath(HeadChatPath) is { } parent)
        {
            headChatObject = SceneObject.Instantiate(headChatTemplate, parent);
            headChatObject.Name = Owner.Name + " Chat";
            if (headChatObject.GetBehaviour<Realtime_HeadChat>() is { } follow) follow.target = Owner;
            headChatObject.SetActive(false);
        }
        if (headChatObject is not { IsAlive: true } bubble) return;
        if (bubble.GetBehaviour<Realtime_HeadChat>() is { } follower && Camera.Main is { } camera)
            follower.offsets = new Vector2(0, Rise * camera.PixelsPerUnit);
        if (view is not { IsMine: true }) return;
        timeout -= Clock.DeltaTime;
        isShow = timeout > 0;
        if (bubble.ActiveSelf != isShow) bubble.SetActive(isShow);
    }

    public void SyncViewState(NetworkStream stream)
    {
        if (headChatObject is not { IsAlive: true } bubble) return;
        if (stream.IsWriting)
        {
            stream.SendNext(isShow);
            stream.SendNext(msg);
            return;
        }
        if (!stream.HasValues) return;
        var showing = stream.ReceiveNext(false);
        var text = Clean(stream.ReceiveNext(""));
        if (!showing)
        {
            bubble.SetActive(false);
            return;
        }
        if (text != msg || !bubble.ActiveSelf)
        {
            if (text != msg && Clock.UnscaledTime - lastTaken < ReceiveInterval) return;
            lastTaken = Clock.UnscaledTime;
            bubble.SetActive(true);
            UpdateHeadChar(0, text);
        }
    }

    /// <summary>A message as it may be shown: one line without control characters, cut to <see cref="MaxLength"/>.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var plain = new string([.. text.Select(c => char.IsControl(c) ? ' ' : c)]).Trim();
        var info = new StringInfo(plain);
        return info.LengthInTextElements <= MaxLength ? plain : info.SubstringByTextElements(0, MaxLength);
    }
}
