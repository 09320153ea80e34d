using Game.guild;
using Game.lobby;
using Game.shell.ui;
using Game.social.friends;
using Game.social.mail;
using Game.social.ranking;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.social;

/// <summary>
/// Puts the social windows into the lobby, on its window layer over the HUD: the mailbox behind the mail
/// stand (whose name tag carries the unread badge), the friends window behind the HUD's friends button
/// (whose badge "Alert_2" tells of a request or a gift), and the rankings behind the ranking stand, with the
/// guild profile they open over themselves.
/// </summary>
public static class SocialWindows
{
    public const string MailStand = "NPC_Mail";
    public const string MailAlertName = "Mail Alert";

    public static (MailBoxWindow Mail, FriendWindows Friends, RankingWindow Rankings) Build(WindowShade layer)
    {
        var canvas = layer.Owner;
        var stand = SceneObject.FindByPath(MailStand);
        var mail = MailBoxLayout.Build(canvas, stand == null ? null : StandBadge(stand));
        layer.Watch(mail.window!);
        if (stand?.GetBehaviour<LobbyNpc>() is { } npc) npc.open = mail.OpenWindow;

        var friends = FriendWindowsLayout.Build(canvas);
        layer.Watch(friends.window!);
        if (LobbyHud.Find(FriendWindows.ButtonPath) is { } button)
        {
            button.SetActive(true);
            button.GetBehaviour<Button>()?.OnClick.AddListener(friends.OpenWindow);
        }
        friends.UpdateAlert();

        var rankings = RankingWindowLayout.Build(canvas);
        layer.Watch(rankings.window!);
        return (mail, friends, rankings);
    }

    /// <summary>The mail stand's unread badge: a red mark over the box's flag, following the stand on the stands' tag canvas (under the HUD).</summary>
    static SceneObject? StandBadge(SceneObject stand)
    {
        if (SceneObject.FindByPath(LobbyScene.NameTagsCanvasName) is not { } tags) return null;
        var holder = UiFactory.Element(MailAlertName, tags);
        holder.SetAnchors(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        holder.SizeDelta = new System.Numerics.Vector2(BadgeSize, BadgeSize);
        holder.Owner.AddBehaviour<LobbyNameTag>(t =>
        {
            t.target = stand;
            t.offset = BadgeOffset;
        });
        var badge = UiFactory.Image(holder.Owner, "Badge", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RaycastTarget = false;
        badge.RectTransform.Stretch();
        UiFactory.Label(badge.Owner, "Text", "!", UiTheme.BodySize, UiTheme.TextLight).Bold = true;
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    const float BadgeSize = 40;

    /// <summary>Where the badge stands from the stand's foot, in world units: at the box's upper corner.</summary>
    static readonly System.Numerics.Vector2 BadgeOffset = new(0.6f, 2.0f);
}
