using Game.chat.privatechat;
using Game.chat.sending;
using Game.lobby;
using Game.shell.data;
using Platform.Cloud.Storage;
using Platform.Data;
using Platform.Rendering;
using Tests.Services;
using Tests.shell.time;
using static Tests.chat.privatechat.PrivateChatWorld;

namespace Tests.chat.privatechat;

/// <summary>The conversation rows: how long ago, the partner's portrait (a built-in icon or their uploaded
/// picture), the open conversation's colour, one unread rule, and removing a conversation from its row.</summary>
public class ConversationRowTests
{
    [Theory]
    [InlineData(-40, "Just Now")]
    [InlineData(9, "Just Now")]
    [InlineData(10, "10 sec Ago")]
    [InlineData(59, "59 sec Ago")]
    [InlineData(60, "1 min Ago")]
    [InlineData(3599, "59 min Ago")]
    [InlineData(3600, "1 hour Ago")]
    [InlineData(86399, "23 hour Ago")]
    [InlineData(86400, "1 day Ago")]
    [InlineData(200000, "2 day Ago")]
    public void The_age_of_a_conversation(long seconds, string text) => Assert.Equal(text, PrivateChatAge.Text(seconds));

    static void Seed(ClockWorld w, string uid, string name, long lastTime, int avatar, bool readed = true, string stage = "none") =>
        ClockWorld.Wait(w.Operator.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(1, uid))] = new Dictionary<string, object?>
            {
                ["chatID"] = "-room" + uid,
                ["userName"] = name,
                ["readed"] = readed,
                ["show"] = true,
                ["lastTime"] = lastTime,
                ["server"] = 1,
                ["tradeStage"] = stage,
            },
            [DatabasePaths.User("1", uid) + "/status/characterName"] = name,
            [DatabasePaths.PublicAvatar("1", uid)] = avatar,
            [DatabasePaths.PrivateRoom("-room" + uid)] = new Dictionary<string, object?> { ["user1"] = ClockWorld.Uid, ["user2"] = uid },
        }));

    static (Texture? Texture, RectF Uv) Icon(int n)
    {
        var sprite = CharacterLooks.AvatarIcon(n)!;
        var t = sprite.Texture;
        return (t, new RectF(sprite.Rect.X / t.Width, sprite.Rect.Y / t.Height, sprite.Rect.Width / t.Width, sprite.Rect.Height / t.Height));
    }

    [Fact]
    public void Rows_show_each_partners_portrait_also_when_the_list_moves_while_portraits_load()
    {
        using var pm = new PrivateChatWorld(w =>
        {
            Seed(w, "ann", "Ann", 10, avatar: 3);
            Seed(w, "bob", "Bob", 20, avatar: 5, readed: false);
            Seed(w, "cid", "Cid", 30, avatar: 7, stage: "offer");
            Seed(w, "dee", "Dee", 40, avatar: -1);
            // Dee uploaded a picture, the small copy beside the full one.
            using var storage = new LocalFileStorage(new ScriptedSignIn("dee"));
            var small = new RgbaTexture(64, 64);
            ClockWorld.Wait(storage.UploadAsync(StoragePaths.ProfilePicture(1, "dee", second: true), PictureCodec.EncodePng(small)));
        });
        var list = List;
        pm.Until(() => list.privateChatList.Count == 4);
        Window.OpenPrivateChat("", "", -1);
        var room = Tab.RoomParts;
        pm.Until(() => list.ShownRows.Count() == 4);
        // While the portraits load, Ann's conversation becomes the most recent: the rows move under them.
        ClockWorld.Wait(pm.World.Operator.Reference(DatabasePaths.PrivateChatEntry("1", ClockWorld.Uid, Key(1, "ann")) + "/lastTime").SetValue(50));
        pm.Until(() => list.privateChatList[^1].userID == "ann" && list.privateChatList.All(e => e.isLoadProfileView) && list.Row(2)?.Portrait.Texture != null);
        pm.Until(() => room.HeaderAndInput.ActiveSelf);

        Assert.Equal(["bob", "cid", "dee", "ann"], list.privateChatList.Select(e => e.userID));
        var rows = Enumerable.Range(0, 4).Select(i => list.Row(i)!).ToList();
        Assert.Equal(Icon(5), (rows[0].Portrait.Texture, rows[0].Portrait.UvRect));
        Assert.Equal(Icon(7), (rows[1].Portrait.Texture, rows[1].Portrait.UvRect));
        Assert.Equal((64, 64), (rows[2].Portrait.Texture!.Width, rows[2].Portrait.Texture!.Height));
        Assert.Equal(Icon(3), (rows[3].Portrait.Texture, rows[3].Portrait.UvRect));
        Assert.Equal(["Bob", "Cid", "Dee", "Ann"], rows.Select(r => r.Name.Content));

        // One unread rule: Bob's unread message and Cid's waiting trade both mark their rows, at every refresh.
        list.chat_PrivateManager!.UpdateLeftUserUI();
        Assert.Equal([true, true, false, false], rows.Select(r => r.Unread.ActiveSelf));
        // The open conversation is the one most recent when the tab opened (no partner was chosen), Dee's, and
        // it stays open as the list moves: its card is coloured, the others not.
        Assert.Equal([Chat_PrivateManager2.NormalCard, Chat_PrivateManager2.NormalCard, Chat_PrivateManager2.SelectedCard, Chat_PrivateManager2.NormalCard], rows.Select(r => r.Card.Color));
        // Its portrait (her picture) shows in the header, and the ages count from the tab's opening.
        pm.Until(() => room.Portrait.Texture != null);
        Assert.Same(rows[2].Portrait.Texture, room.Portrait.Texture);
        Assert.All(rows, r => Assert.EndsWith(" day Ago", r.Age.Content));
    }

    [Fact]
    public void Removing_a_conversation_keeps_it_for_the_partner_and_removes_the_room_with_the_last_entry()
    {
        using var pm = new PrivateChatWorld();
        // The rival wrote to the hero; the hero and the third player talk too.
        var rivalRoom = Open(pm.Rival, "1", ChatSend.Private, Key(1, ClockWorld.Uid)).Answer!.RoomKey;
        Assert.Null(Send(pm.Rival, "1", ChatSend.Private, Key(1, ClockWorld.Uid), 0, "hi"));
        pm.Chat.Wait(2);
        var thirdRoom = Open(pm.Hero, "1", ChatSend.Private, Key(1, Third)).Answer!.RoomKey;
        var list = List;
        pm.Until(() => list.privateChatList.Count == 2);

        // Open the rival's conversation from its row, then remove it: the rival keeps it, so the room stays.
        Window.OpenPrivateChat("", "", -1);
        var room = Tab.RoomParts;
        pm.Until(() => room.HeaderAndInput.ActiveSelf && list.ShownRows.Count() == 2);
        Assert.Equal(Third, room.NameButton.userID);
        list.Row(list.privateChatList.FindIndex(e => e.userID == ChatWorld.Rival))!.Button.OnClick.Invoke();
        pm.Until(() => room.HeaderAndInput.ActiveSelf && room.NameButton.userID == ChatWorld.Rival);
        room.Remove.OnClick.Invoke();
        pm.Until(() => list.privateChatList.Count == 1 && room.HeaderAndInput.ActiveSelf);
        Assert.Equal(Third, room.NameButton.userID);
        Assert.Contains(pm.Rooms, r => r.Key == rivalRoom);
        Assert.True(pm.Entry("1", ChatWorld.Rival, Key(1, ClockWorld.Uid)).Exists);
        Assert.DoesNotContain(pm.World.LogLines, l => l.Contains("ให้ลบ ChatRoom ด้วยเลย"));

        // The third player never wrote back: removing that conversation takes its room along.
        room.Remove.OnClick.Invoke();
        pm.Until(() => list.privateChatList.Count == 0);
        Assert.DoesNotContain(pm.Rooms, r => r.Key == thirdRoom);
        Assert.Contains(pm.World.LogLines, l => l.Contains("อีกฝ่ายลบแชทเราไปแล้ว (หรือยังไม่ได้เริ่มส่งข้อความ) ให้ลบ ChatRoom ด้วยเลย"));
        pm.Until(() => room.LoadingText.Content == Chat_PrivateManager2.EmptyText);
        Assert.Equal(-1, list.selectedChatIndex);
    }
}
