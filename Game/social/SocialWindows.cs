using Game.lobby;
using Game.shell.ui;
using Game.social.friends;
using Game.social.mail;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.social;

/// <summary>
/// Puts the social windows into the lobby, on its window layer over the HUD: the mailbox behind the mail
/// stand (whose name tag carries the unread badge) and the friends window behind the HUD's friends button
/// (whose badge "Alert_2" tells of a request or a gift).
/// </summary>
public static class SocialWindows
{
    public const string MailStand = "NPC_Mail";
    public const string MailAlertName = "Mail Alert";

    public static (MailBoxWindow Mail, FriendWindows Friends) Build(WindowShade layer)
    {
        var canvas = layer.Owner;
        var mail = MailBoxLayout.Build(canvas);
        layer.Watch(mail.window!);
        if (SceneObject.FindByPath(LobbyScene.NameTagsCanvasName + "/" + MailStand + " Tag") is { } tag) mail.alert = LobbyHud.Badge(tag, MailAlertName);
        if (SceneObject.FindByPath(MailStand)?.GetBehaviour<LobbyNpc>() is { } stand) stand.open = mail.OpenWindow;

        var friends = FriendWindowsLayout.Build(canvas);
        layer.Watch(friends.window!);
        if (LobbyHud.Find(FriendWindows.ButtonPath) is { } button)
        {
            button.SetActive(true);
            button.GetBehaviour<Button>()?.OnClick.AddListener(friends.OpenWindow);
        }
        friends.UpdateAlert();
        return (mail, friends);
    }
}
