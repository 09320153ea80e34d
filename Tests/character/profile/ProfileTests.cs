/*
 * Drives the profile window as a player would and compares three things: the live Hero, the
 * window's labels and the stored record. The constructor builds the window on the fixture's
 * canvas; Points then sets the hero's numbers and opens it. Added points raise the hero's stats at
 * once but stay pending until SavePreSet, while cancelling or closing takes them back. Saves
 * finish later, so tests call Settle or RunUntil before they read Stored. The avatar tests feed a
 * scripted file chooser with pictures made on the spot, and the last test checks the frame's
 * blending pixel by pixel.
 */
using Game.character.profile;
using Game.items;
using Game.lobby;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Data;
using Platform.Engine;
using Platform.Input;
using Platform.Services;
using Platform.Services.Device;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Tests.character.profile;

/// <summary>The profile's status points and avatar, with the status record after each change.</summary>
public sealed class ProfileTests : CharacterFixture
{
    readonly PlayerProfile profile;

    public ProfileTests()
    {
        profile = PlayerProfileLayout.Build(Canvas);
        Runtime.Step();
    }

    /// <summary>
    /// The hero's numbers must be set before OpenWindow, so that the window opens on them; the step
    /// after it lets a frame pass before labels are read.
    /// </summary>
    void Points(int level, int points, int str = 1, int agi = 1, int inte = 1)
    {
        Hero.LEVEL = level;
        Hero.POINT = points;
        (Hero.GET_STR, Hero.GET_AGI, Hero.GET_INT) = (str, agi, inte);
        profile.OpenWindow();
        Runtime.Step();
    }

    /// <summary>
    /// The path must match the scene names letter for letter, including the spelling of the button.
    /// </summary>
    SceneObject Plus(string panel) => profile.window!.Find("left panel/Status/Status/panel " + panel + "/Button increse")!;

    string Shown(string path) => Label.Get(profile.window!.Find(path));

    [Fact]
    public void Holding_plus_adds_one_point_per_repeat_until_none_is_left_and_the_buttons_go()
    {
        Points(level: 10, points: 3);
        var plus = Plus("Str");
        var at = ((RectTransform)plus.Transform).ScreenRect.Center;
        // 1.2 seconds are long enough for the repeat to use up all three points, so the hold also
        // runs on past the last one.
        Hold(at, seconds: 1.2f);

        Assert.Equal(3, profile.preAdd_STR);
        Assert.Equal(4, Hero.GET_STR);
        // The hero still owns 3 points, since pending ones are only deducted on saving; the label
        // already shows what is left, 3 - 3 = 0.
        Assert.Equal(3, Hero.POINT);
        Assert.Equal("0", Label.Get(profile.pointBalance));
        Assert.False(plus.ActiveSelf);
        Assert.Equal("1<color=#2FFF41> <size=32>+3</size></color>", profile.value_str!.Content);

        // With no point left a press changes nothing.
        profile.OnClickUpgradeAgi();
        Assert.Equal(1, Hero.GET_AGI);
    }

    /// <summary>
    /// Plays a press, a hold and a release at 60 frames a second. Every frame begins with
    /// BeginFrame, before the pointer or button is set, and ends with a step.
    /// </summary>
    void Hold(System.Numerics.Vector2 at, float seconds)
    {
        InputState.BeginFrame();
        InputState.SetPointer(at);
        InputState.SetButton(PointerButton.Left, true);
        Runtime.Step(1 / 60f);
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            InputState.BeginFrame();
            Runtime.Step(1 / 60f);
        }
        // The input state is static, so without this release the button would stay down after the
        // method returns.
        InputState.BeginFrame();
        InputState.SetButton(PointerButton.Left, false);
        Runtime.Step(1 / 60f);
    }

    [Fact]
    public void Cancelling_or_closing_takes_the_pending_points_back_and_saving_writes_the_four_keys_at_once()
    {
        Points(level: 20, points: 5, str: 7, agi: 4, inte: 2);
        profile.OnClickUpgradeStr();
        profile.OnClickUpgradeStr();
        profile.OnClickUpgradeInt();
        profile.CancelPreSet();
        // Two STR and one INT were pending; cancelling restores 7, 4 and 2, and the 5 points were
        // never deducted.
        Assert.Equal((7, 4, 2, 5), (Hero.GET_STR, Hero.GET_AGI, Hero.GET_INT, Hero.POINT));

        profile.OnClickUpgradeAgi();
        // Closing must undo the pending AGI point just as cancelling does.
        profile.CloseWindow();
        Assert.Equal(4, Hero.GET_AGI);
        Assert.False(WindowsBase.isOpen);

        profile.OpenWindow();
        profile.OnClickUpgradeStr();
        profile.OnClickUpgradeStr();
        profile.OnClickUpgradeInt();
        profile.SavePreSet();
        Settle();
        var status = Stored("status");
        // From 7, 4, 2 and 5 points, two STR and one INT give 9, 4, 3 and 5 - 3 = 2, and the
        // stored keys must all carry that result.
        Assert.Equal((9, 4, 3, 2), (status.Child("STR").AsInt(), status.Child("AGI").AsInt(), status.Child("INT").AsInt(), status.Child("point").AsInt()));
        Assert.Equal((9, 3, 2, 0), (Hero.GET_STR, Hero.GET_INT, Hero.POINT, profile.PendingTotal));
        // With nothing pending there is nothing to save, so the save button gives way to the reset
        // button.
        Assert.False(profile.saveBTN!.Owner.ActiveSelf);
        Assert.True(profile.resetStatus!.Owner.ActiveSelf);
    }

    /// <summary>
    /// The refund follows from the level, not from the stats held: level - 1 points, so 39 at level
    /// 40 and none at level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(40, 39)]
    public void A_reset_uses_one_reset_scroll_and_gives_back_every_point(int level, int points)
    {
        Put(4, "RESETSTATUS01|2|");
        Points(level, points: 0, str: 30, agi: 12, inte: 5);
        profile.OnClickResetStatus();
        Settle();

        Assert.Equal((1, 1, 1, points), (Hero.GET_STR, Hero.GET_AGI, Hero.GET_INT, Hero.POINT));
        var status = Stored("status");
        Assert.Equal((1, 1, 1, points), (status.Child("STR").AsInt(), status.Child("AGI").AsInt(), status.Child("INT").AsInt(), status.Child("point").AsInt()));
        // The stack of two in slot 4 loses one scroll in the stored inventory.
        Assert.Equal("RESETSTATUS01|1|", Stored("item/inventorySlot/4").AsString());
        Assert.False(OverlayShown);
    }

    [Fact]
    public void A_reset_without_a_scroll_or_with_a_failed_write_changes_nothing()
    {
        Points(level: 30, points: 0, str: 20);
        profile.OnClickResetStatus();
        Settle();
        Assert.Equal(PlayerProfile.NoResetItem, MessageShown);
        // The message is answered and closed first, so that the second attempt starts without it.
        Warning_Window.warning!.OnCancel();
        Warning_Window.warning.Close();
        Settle();

        Put(0, "RESETSTATUS01|1|");
        // The scroll is there this time, but the write to the player's record fails; stats, scroll
        // and stored data must all stay as they were.
        Player!.InjectFailure(UserPath, DatabaseFault.Faulted);
        profile.OnClickResetStatus();
        Settle();
        Assert.Equal(20, Hero.GET_STR);
        Assert.Equal("RESETSTATUS01|1|", CharacterInventory.inventorySlot[0].StoredText());
        Assert.False(Stored("status/STR").Exists);
    }

    [Fact]
    public void The_window_shows_the_stats_the_server_and_the_attribute_shares()
    {
        Online_Login.server = "31";
        Hero.criChance = -8;
        Points(level: 3, points: 2, str: 25);
        Assert.Equal("Hope Land : 2", profile.serverName!.Content);
        // A critical chance of -8 must show as 0.0%, not as a negative number.
        Assert.Equal("0.0%", Shown("left panel/Scroll View/Viewport/Content/State panel/right/Cri_Chance/Value"));
        Assert.Equal(Hero.GetAttack().ToString(System.Globalization.CultureInfo.InvariantCulture), Shown("left panel/Scroll View/Viewport/Content/State panel/left/Atk/Value"));

        profile.OnClickStr();
        // Looks the label up anew on each call, so it can be used before and after the points are
        // added.
        string Line(int i) => Label.Get(profile.Owner.Find("Detail Str/Status/Status_Slot_" + i + "/Value"));
        // With 25 STR the first two lines give 0.5% a point, 12.50%, and the third 0.25%, 6.25%.
        Assert.Equal(["(12.50%)", "(12.50%)", "(6.25%)"], [Line(1), Line(2), Line(3)]);
        profile.OnClickUpgradeStr();
        profile.OnClickUpgradeStr();
        profile.OnClickStr();
        Assert.Equal("(12.50%) <color=#2FFF41>+1.00%</color>", Line(1));
        // The first argument already includes the pending points: (25 - 2) * 0.5 = 11.50 and 2 *
        // 0.5 = 1.00. In the window STR is 27 by now, which is why the line above keeps 12.50.
        Assert.Equal("(11.50%) <color=#2FFF41>+1.00%</color>", PlayerProfile.DetailLine(25, 2, 0.5f));
    }

    // ---- the avatar ----

    [Fact]
    public void Closing_the_chooser_commits_the_icon_it_shows()
    {
        Hero.avatar = 5;
        Points(1, 0);
        profile.OpenAvatarWindow();
        // The first child of an icon is its selection mark, and the chooser opens with it on the
        // current avatar.
        Assert.True(profile.avatarContent!.GetChild(5).GetChild(0).ActiveSelf);
        profile.CloseAvatarWindow();
        Settle();
        // Nothing was picked, yet closing still writes the icon shown.
        Assert.Equal(5, Stored("status/avatar").AsInt());

        profile.OpenAvatarWindow();
        profile.SelectAvatar(9);
        profile.CloseAvatarWindow();
        Settle();
        Assert.Equal(9, Hero.avatar);
        Assert.Equal(9, Stored("status/avatar").AsInt());
        Assert.Same(CharacterLooks.AvatarIcon(9), profile.window!.Find("right panel/Panel profile/AvatarIcon")!.GetBehaviour<Image>()!.Sprite);
    }

    /// <summary>
    /// Writes an opaque red PNG of the given size into the test's data folder and returns its path.
    /// </summary>
    string Picture(int width, int height)
    {
        var file = Path.Combine(DataFolder, "picked-" + width + "x" + height + ".png");
        var picture = new RgbaTexture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) picture.SetPixel(x, y, new System.Numerics.Vector4(1, 0, 0, 1));
        Directory.CreateDirectory(DataFolder);
        File.WriteAllBytes(file, PictureCodec.EncodePng(picture));
        return file;
    }

    /// <summary>
    /// Runs one upload from chooser to result; null stands for a cancelled choice. The picker must
    /// be registered before UploadImage is called.
    /// </summary>
    void Upload(string? file)
    {
        var picker = new LocalGalleryPicker();
        picker.Choosers.Script = chooser =>
        {
            if (file == null) chooser.Cancel();
            else chooser.Choose(file);
        };
        ServiceRegistry.Gallery = picker;
        profile.OpenAvatarWindow();
        profile.UploadImage();
        // Stops once the chooser has closed and the avatar is -1, the value for an uploaded
        // picture. A refused picture never gets there, so the loop then runs all 400 rounds, at
        // least two seconds, which gives a wrongful store time to show.
        for (var i = 0; i < 400 && (profile.avatarWindow!.ActiveSelf || Hero.avatar != -1); i++)
        {
            Thread.Sleep(5);
            Runtime.Step();
        }
        Settle();
    }

    [Fact]
    public void An_uploaded_picture_is_framed_stored_under_the_players_own_name_and_becomes_the_avatar()
    {
        Points(1, 0);
        Upload(Picture(300, 200));

        Assert.Equal(-1, Hero.avatar);
        Assert.True(Hero.avatarUpload);
        RunUntil(() => Stored("status/avatarUpload").AsBool());
        Assert.Equal(-1, Stored("status/avatar").AsInt());
        var storage = (Platform.Cloud.Storage.LocalFileStorage)ServiceRegistry.Storage;
        // A second file with the suffix _2 is stored too, so the test waits for it before looking
        // at the main one.
        RunUntil(() => storage.Find("images/profile/1/" + Uid + "_2.jpg") != null);
        var stored = storage.Find("images/profile/1/" + Uid + ".jpg")!;
        // The name ends in jpg but the content is PNG, and the metadata must say so.
        Assert.Equal("image/png", stored.Metadata.ContentType);
        var shown = profile.window!.Find("right panel/Panel profile/AvatarIcon")!.GetBehaviour<Image>()!.Sprite!;
        // The 300 by 200 picture comes out at the square size of 128, whatever its own
        // proportions.
        Assert.Equal((128, 128), (shown.Texture.Width, shown.Texture.Height));
    }

    [Fact]
    public void A_picture_too_large_to_decode_safely_is_refused_before_anything_is_stored()
    {
        Points(1, 0);
        Hero.avatar = 2;
        Upload(HugePng(20_000, 20_000));
        // The first file is small but claims 400 million pixels; this one has few pixels but is
        // one byte over the size limit. The var pattern matches any value, so it only names the
        // path for Grow.
        Upload(Picture(4, 4) is var small ? Grow(small, PlayerProfile.MaxPictureBytes + 1) : null);

        Assert.Equal(2, Hero.avatar);
        Assert.False(Stored("status/avatar").Exists);
        Assert.Null(((Platform.Cloud.Storage.LocalFileStorage)ServiceRegistry.Storage).Find("images/profile/1/" + Uid + ".jpg"));
        Assert.Contains(LogLines, l => l.Contains("more than the", StringComparison.Ordinal));
    }

    /// <summary>A PNG whose header claims the size and whose pixels are a few bytes (a decompression bomb's shape).</summary>
    string HugePng(int width, int height)
    {
        var file = Path.Combine(DataFolder, "huge.png");
        Directory.CreateDirectory(DataFolder);
        File.WriteAllBytes(file, Tests.Data.PictureTests.PngHeaderOnly(width, height));
        return file;
    }

    /// <summary>
    /// Lengthens the file without touching its PNG start; append mode throws if the size is below
    /// the present length.
    /// </summary>
    static string Grow(string file, long size)
    {
        using var stream = new FileStream(file, FileMode.Append);
        stream.SetLength(size);
        return file;
    }

    [Fact]
    public void The_frame_cuts_away_where_it_is_black_keeps_the_picture_where_it_is_clear_and_draws_itself_elsewhere()
    {
        var source = new RgbaTexture(1, 1);
        source.SetPixel(0, 0, new System.Numerics.Vector4(0, 0, 1, 1));
        // Each target pixel samples the frame between two of its pixels: 0 black, 1 clear, 2 half-white.
        var frame = new RgbaTexture(6, 1);
        frame.SetPixel(0, 0, new System.Numerics.Vector4(0, 0, 0, 1));
        // Neighbouring frame pixels share a colour, so a sample blended from two of them still
        // gives that colour unmixed.
        for (var x = 1; x <= 2; x++) frame.SetPixel(x, 0, new System.Numerics.Vector4(1, 1, 1, 0));
        for (var x = 3; x <= 5; x++) frame.SetPixel(x, 0, new System.Numerics.Vector4(1, 1, 1, 0.5f));
        profile.border = frame;
        var result = profile.ScaleTexture(source, 3, 1);
        var cut = result.GetPixel(0, 0);
        var picture = result.GetPixel(1, 0);
        // Where the frame is black the result is empty in all four channels, alpha included.
        Assert.Equal(System.Numerics.Vector4.Zero, cut);
        Assert.True(picture.Z > 0.99f && picture.W > 0.99f, $"picture {picture}");
        var drawn = result.GetPixel(2, 0);
        // The source has no red, so full red here comes from the frame, which also keeps its own
        // alpha of one half.
        Assert.True(drawn.X > 0.99f && MathF.Abs(drawn.W - 0.5f) < 0.01f, $"frame {drawn}");
    }
}
