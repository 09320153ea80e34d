using System.Collections;
using Game.character.profile;
using Game.guild.members;
using Game.guild.positions;
using Game.shell.time;
using Platform.Cloud.Database;
using Platform.Cloud.Storage;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>
/// The members tab: a card per member, sorted so that positions group from the master down, with the
/// picture, level, name, position, reputation and when each was last seen; the master's and the deputy's
/// cards of those they may act on carry the kick and position buttons. The rank entry's member numbers are
/// the server's to keep (every operation that changes the members writes them), so viewing writes nothing.
/// </summary>
public partial class GuildWindow
{
    /// <summary>The storage reference of the photo asked for last.</summary>
    public string? riversRef;

    readonly List<SceneObject> memberCards = [];

    void ShowMembers(int me)
    {
        if (parts == null) return;
        var list = parts.Members;
        foreach (var card in memberCards) SceneObject.Destroy(card);
        memberCards.Clear();
        myGuildData.memberList.Sort((a, b) => b.GetPower().CompareTo(a.GetPower()));
        var now = Online_Time.GetDummyTime();
        foreach (var entry in myGuildData.memberList)
        {
            var leader = GuildRights.MayActOn(me, entry.memberType);
            var copy = SceneObject.Instantiate(leader ? list.LeaderCard : list.MemberCard, list.Root);
            copy.SetActive(true);
            memberCards.Add(copy);
            var card = copy.GetParts<GuildMemberCardParts>()!;
            if (entry.image == -1) DownloadProfileImage(entry.Uid, entry.server, card.Icon);
            else card.Icon.Sprite = ResourceLibrary.Load<Sprite>("AvatarIcon/" + entry.image);
            var shown = entry;
            card.IconButton.OnClick.RemoveAllListeners();
            card.IconButton.OnClick.AddListener(() => OpenProfileView(shown));
            card.Level.Content = "Lv\n" + N(entry.userLevel);
            if (leader && card.Kick is { } kick && card.SelectJob is { } job)
            {
                kick.OnClick.RemoveAllListeners();
                kick.OnClick.AddListener(() => MasterKickMember(shown));
                job.OnClick.RemoveAllListeners();
                job.OnClick.AddListener(() => SelectJob(shown, me));
            }
            card.Name.Content = entry.userName;
            if (GuildPositionLabel.For(entry.memberType) is { } label)
            {
                card.Type.Content = Game.shell.language.L.T(label.Text);
                card.Type.Color = label.Color;
                card.Type.FontSize = label.Size;
            }
            card.Total.Content = N(entry.reputation_total);
            card.Week.Content = N(entry.reputation_week);
            card.Online.Content = GuildOnlineText.For(now, entry.lastLogin, entry.userId == OwnKey);
        }
    }

    /// <summary>Opens a member's player profile in place of this window.</summary>
    public void OpenProfileView(GuildMember member)
    {
        if (member.Uid.Length == 0) return;
        // This window closes first, so the profile's own opening is the one that stands.
        CLoseWindow();
        ProfileWindow.instance?.OpenWindow(member.Uid, member.server);
    }

    /// <summary>Fetches a member's uploaded photo into the card's picture; a key that is no plain uid asks for nothing.</summary>
    public void DownloadProfileImage(string uid, int server, Image image)
    {
        if (!DataPath.IsValidKey(uid) || server < 0) return;
        riversRef = StoragePaths.ProfilePicture(server, uid);
        StartRoutine(DownloadImage(ServiceRegistry.Storage.GetDownloadUrlAsync(riversRef), image, riversRef));
    }

    /// <summary>Asks for the photo's address, then the photo; a card destroyed meanwhile (the tab drawn again) is left alone.</summary>
    IEnumerator DownloadImage(Task<Uri> address, Image image, string name)
    {
        yield return Wait.For(address);
        if (!address.IsCompletedSuccessfully) yield break;
        var download = ServiceRegistry.Http.GetPictureAsync(address.Result.ToString());
        yield return Wait.For(download);
        if (!download.IsCompletedSuccessfully || download.Result is not { Succeeded: true, Value: { } picture })
        {
            Log.Warning(download.IsCompletedSuccessfully ? download.Result.Error : download.Exception?.GetBaseException().Message ?? "The picture download failed.");
            yield break;
        }
        if (image.IsAlive) image.Sprite = Sprite.Whole(new Texture(picture.Width, picture.Height, picture.Rgba, name), "avatar");
    }
}
