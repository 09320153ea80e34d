using System.Collections;
using System.Globalization;
using Game.battle_modes;
using Game.character.profile;
using Game.guild;
using Game.items;
using Game.lobby;
using Game.lobby.figures;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;

namespace Game.social.ranking;

/// <summary>
/// The rankings of the player's game server: the best 50 by combat power, by level and by adventure progress,
/// and the best 50 guilds of the server's realm by reputation, with the player's own row under the list (its
/// rank estimated when the player is not among the 50). The selected entry shows its name, portrait and dressed
/// figure (a guild's: its master's), read from the public part of that player's record, with a button to that
/// player's or guild's profile. The lobby's ranking stand opens it from level 5.
/// <para>
/// Every list read and every preview belongs to the page and the selection that asked for it: one that a later
/// page or selection has overtaken is dropped, so the list never mixes two pages and the preview shows the
/// selected entry. An empty list shows so, and the selection stays within the list.
/// </para>
/// </summary>
public class RankingWindow : WindowsBase
{
    public const string EmptyText = "No one is ranked here yet.";

    /// <summary>What the log says once a page's read has arrived and the list shows it, and once the preview
    /// shows the selected entry with its profile button.</summary>
    public const string PageLine = "Ranking: the page shows its read.";
    public const string PreviewLine = "Ranking: the preview shows the selected entry.";
    public const string FailedText = "The rankings could not be loaded.";

    public static RankingWindow? instance;

    public static readonly Color select_color = new(0, 1, 0, 1);
    public static readonly Color normal_color = new(0.6f, 0.6f, 0.6f, 1);
    public static readonly Color rank1_color = new(1, 0.4680707f, 0, 1);
    public static readonly Color rank2_color = new(0.3766887f, 0.8113208f, 0.3398362f, 1);
    public static readonly Color rank3_color = new(0.3811321f, 0.9471651f, 0.9471651f, 1);
    public static readonly Color rank0_color = new(1, 1, 1, 1);

    public const float SelectedMultiplier = 1.75f;
    public const float NormalMultiplier = 3f;

    static readonly (string Title, string Heading)[] pages =
        [("Power Ranking", "Power"), ("Level Ranking", "Level"), ("Chapter Ranking", "Chapter"), ("Guild Ranking", "Reputation")];

    public SceneObject? window;
    public RankingWindowParts? parts;

    /// <summary>0 power, 1 level, 2 chapter, 3 the guilds; kept while the window is closed.</summary>
    public int page;

    /// <summary>The entries shown, best first.</summary>
    public List<UserRankingData> rankList = [];

    /// <summary>The selected entry's place in <see cref="rankList"/>; kept while the window is closed.</summary>
    public int indexSelect;

    /// <summary>The cell last painted as selected.</summary>
    public RankingCellParts? lastSelecred;

    /// <summary>The player's own row on the current player page, listed or estimated; none until known.</summary>
    public UserRankingData? myRankData;

    /// <summary>The previewed player's equipment, fashion and fashion shown.</summary>
    public ItemData?[] itemSlot = new ItemData?[9], fashionSlot = new ItemData?[9], fashionShowSlot = new ItemData?[9];

    /// <summary>The previewed player's status, which the preview figure dresses from; never the signed-in player's.</summary>
    public PlayerStatus? targetStatus;

    public CostumeManater? costumeManater;

    /// <summary>What a portrait shows while an uploaded picture downloads.</summary>
    public Sprite? loadingIcon;

    /// <summary>Each page's three rank icons (ranks 1, 2 and 3).</summary>
    public Sprite[] page0_rankIcon = [], page1_rankIcon = [], page2_rankIcon = [], page3_rankIcon = [];

    /// <summary>The characters made on the server, as the last preview read it (for the own rank's estimate).</summary>
    public int characterCount;

    // Each list read and each preview counts one on; an answer for an older count is dropped.
    int listRead;
    int previewRead;

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        parts?.CharacterLoading.SetActive(false);
        window?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- opening, closing, pages ----

    /// <summary>Opens on the current page, unless another window is open.</summary>
    public void OpenWindow()
    {
        if (isOpen || window == null) return;
        RegisterOpen(window);
        currentWindow = this;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        UpdateWindow();
    }

    public override void CloseWindow()
    {
        StopAllRoutines();
        listRead++;
        previewRead++;
        CloseWindowObjects();
        CameraFocus.BackToPlayer();
        window?.SetActive(false);
    }

    /// <summary>A page button: that page from its best entry.</summary>
    public void PageSwitch(int to)
    {
        if (to < RankingRows.PowerPage || to > RankingRows.GuildPage) return;
        page = to;
        indexSelect = 0;
        UpdateWindow();
    }

    /// <summary>Starts the current page: its title and heading, its busy markers, its read.</summary>
    public override void UpdateWindow()
    {
        if (parts == null) return;
        var (title, heading) = pages[page];
        parts.Title.Content = L.T(title);
        parts.ValueHeading.Content = L.T(heading);
        for (var b = 0; b < parts.PageButtons.Count; b++) parts.PageButtons[b].Interactable = b != page;
        parts.Empty.Owner.SetActive(false);
        parts.Loading.SetActive(true);
        parts.CharacterLoading.SetActive(true);
        HidePreview();
        var read = ++listRead;
        if (page == RankingRows.GuildPage)
        {
            parts.MyRankRow.SetActive(false);
            StartRoutine(LoadGuildRank(read));
            return;
        }
        myRankData = null;
        parts.MyRankRow.SetActive(true);
        parts.MyRank.Rank.Content = parts.MyRank.Name.Content = parts.MyRank.Value.Content = "";
        parts.MyRank.IconHolder.SetActive(false);
        StartRoutine(LoadData(DatabasePaths.RankingUser, RankingRows.OrderKey(page), read));
    }

    void HidePreview()
    {
        parts?.Stage.SetActive(false);
        parts?.ViewProfile.Owner.SetActive(false);
    }

    // ---- the lists ----

    /// <summary>Reads the best 50 of a player page (<paramref name="root1"/> "User", ordered by <paramref name="root2"/>).</summary>
    public IEnumerator LoadData(string root1, string root2, int read)
    {
        if (!Online_LoadData.isLoadData || Online_LoadData.ranking is not { } ranking) yield break;
        var query = new DatabaseRead(ranking.Child(root1).OrderByChild(root2).LimitToLast(RankingRows.ListLength));
        yield return query.Run();
        if (read != listRead) yield break;
        if (query.Answer?.Error is { } error)
        {
            Log.Warning("Fail To Load: " + error.Message);
            Delivered([], FailedText);
            yield break;
        }
        var rows = RankingRows.Read(query.Snapshot!, ServiceRegistry.SignIn.Uid, out var own);
        myRankData = own;
        Delivered(rows, rows.Count == 0 ? EmptyText : null);
    }

    /// <summary>Reads the best 50 guilds of the player's realm.</summary>
    public IEnumerator LoadGuildRank(int read)
    {
        Log.Info("Load Guild Rank");
        var guilds = GuildMembership.ReadRanks(Online_LoadData.Database, Realm, RankingRows.ListLength);
        yield return Wait.For(guilds);
        if (read != listRead) yield break;
        if (!guilds.IsCompletedSuccessfully)
        {
            Log.Warning("Fail To Load: " + guilds.Exception?.GetBaseException().Message);
            Delivered([], FailedText);
            yield break;
        }
        var rows = RankingRows.Guilds(guilds.Result);
        Delivered(rows, rows.Count == 0 ? EmptyText : null);
    }

    /// <summary>A page's read has arrived: the list shows it (or the line that it is empty), and the entry at the
    /// kept selection, within the list, is selected.</summary>
    void Delivered(List<UserRankingData> rows, string? line)
    {
        if (parts == null) return;
        if (line != null) Log.Info(line == EmptyText ? "Empty Data" : line);
        Log.Info(PageLine);
        rankList = rows;
        indexSelect = Math.Clamp(indexSelect, 0, Math.Max(0, rows.Count - 1));
        parts.Empty.Content = line == null ? "" : L.T(line);
        parts.Empty.Owner.SetActive(line != null);
        if (page == RankingRows.GuildPage) parts.Loading.SetActive(false);
        if (rows.Count > 0)
        {
            if (page == RankingRows.GuildPage) LoadGuildData();
            else LoadCharacterData();
        }
        else
        {
            parts.Loading.SetActive(false);
            parts.CharacterLoading.SetActive(false);
            HidePreview();
            parts.DisplayName.Content = "";
            parts.Avatar.Owner.SetActive(false);
            if (page != RankingRows.GuildPage) StartRoutine(ShowOwnRow(previewRead));
        }
        parts.List.ReloadData();
    }

    string Realm => GuildMembership.Realm(Online_Login.ServerIndex);

    // ---- cells ----

    /// <summary>Paints a list cell for the entry at <paramref name="index"/>, and points its button at it.</summary>
    public void UpdateRankingCard(RankingCellParts cell, int index, RankingButton? button = null)
    {
        if (index < 0 || index >= rankList.Count) return;
        if (button != null)
        {
            button.rankingWindow = this;
            button.index = index;
            button.isGuild = page == RankingRows.GuildPage;
        }
        UpdateRankingCard(cell, rankList[index], index, changeBG: true, updateIcon: true);
    }

    /// <summary>
    /// Paints one cell: with <paramref name="updateIcon"/> the rank (index + 1) with its marks, the name and the
    /// page's value; with <paramref name="changeBG"/> the background, green for the selected entry.
    /// </summary>
    public void UpdateRankingCard(RankingCellParts cell, UserRankingData row, int index, bool changeBG, bool updateIcon)
    {
        if (updateIcon)
        {
            cell.Rank.Content = (index + 1).ToString(CultureInfo.InvariantCulture);
            cell.Name.Content = row.name;
        }
        if (changeBG)
        {
            var selected = index == indexSelect;
            cell.Background.Color = selected ? select_color : normal_color;
            cell.Background.PixelsPerUnitMultiplier = selected ? SelectedMultiplier : NormalMultiplier;
            if (selected) lastSelecred = cell;
        }
        if (!updateIcon) return;
        var icons = IconsOf(page);
        var (shown, size, color) = index switch
        {
            0 => (true, 80f, rank1_color),
            1 => (true, 75f, rank2_color),
            2 => (true, 70f, rank3_color),
            _ => (false, 65f, rank0_color),
        };
        cell.IconHolder.SetActive(shown);
        if (shown && index < icons.Length) cell.Icon.Sprite = icons[index];
        cell.Rank.FontSize = size * RankingWindowLayout.TextScale;
        cell.Rank.Color = color;
        cell.Value.Content = RankingRows.ValueText(row, page);
    }

    Sprite[] IconsOf(int p) => p switch
    {
        RankingRows.LevelPage => page1_rankIcon,
        RankingRows.ChapterPage => page2_rankIcon,
        RankingRows.GuildPage => page3_rankIcon,
        _ => page0_rankIcon,
    };

    /// <summary>A tap on a cell: its entry becomes the selected one and shows in the preview; the selected entry again changes nothing.</summary>
    public void SelectRank(int index, RankingCellParts cell, bool isGuild)
    {
        if (index == indexSelect || index < 0 || index >= rankList.Count || parts == null) return;
        var before = indexSelect;
        indexSelect = index;
        if (lastSelecred != null && !ReferenceEquals(lastSelecred, cell) && before < rankList.Count)
            UpdateRankingCard(lastSelecred, rankList[before], before, changeBG: true, updateIcon: false);
        UpdateRankingCard(cell, rankList[index], index, changeBG: true, updateIcon: true);
        if (isGuild) LoadGuildData();
        else LoadCharacterData();
        parts.CharacterLoading.SetActive(true);
        parts.Stage.SetActive(false);
        parts.Loading.SetActive(false);
    }

    // ---- the preview ----

    /// <summary>Shows the selected player: the name, the portrait, and the dressed figure once it is read.</summary>
    public void LoadCharacterData()
    {
        if (parts == null || indexSelect >= rankList.Count) return;
        var row = rankList[indexSelect];
        parts.DisplayName.Content = row.name;
        parts.Avatar.Owner.SetActive(true);
        var preview = ++previewRead;
        if (row.avatar != -1) parts.Avatar.Sprite = CharacterLooks.AvatarIcon(row.avatar);
        else DownloadProfileImage(row.userID, Online_Login.ServerIndex, parts.Avatar, preview);
        LoadCharacterDataByID(row.userID, Online_Login.ServerIndex, preview);
    }

    /// <summary>Shows the selected guild: its name, and its master's figure once the members are read.</summary>
    public void LoadGuildData()
    {
        if (parts == null || indexSelect >= rankList.Count) return;
        var row = rankList[indexSelect];
        parts.DisplayName.Content = row.name;
        parts.Avatar.Owner.SetActive(false);
        StartRoutine(LoadGuildDataAwait(row.userID, ++previewRead));
    }

    IEnumerator LoadGuildDataAwait(string guildId, int preview)
    {
        parts?.Loading.SetActive(true);
        var master = GuildMembership.ReadMaster(Online_LoadData.Database, Realm, guildId);
        yield return Wait.For(master);
        if (preview != previewRead || parts == null) yield break;
        parts.Loading.SetActive(false);
        if (!master.IsCompletedSuccessfully || master.Result is not { } who || !ProfileWindow.CanName(who.Uid, who.Server))
        {
            Log.Warning(master.IsCompletedSuccessfully ? $"The guild {guildId} has no master to show." : "Load Data Fail: " + master.Exception?.GetBaseException().Message);
            parts.CharacterLoading.SetActive(false);
            parts.Stage.SetActive(false);
            parts.ViewProfile.Owner.SetActive(true);
            yield break;
        }
        LoadCharacterDataByID(who.Uid, who.Server, preview);
    }

    /// <summary>Empties the preview's 27 slots and loads the player of that uid on that server into it.</summary>
    public void LoadCharacterDataByID(string uid, int server, int preview)
    {
        Array.Clear(itemSlot);
        Array.Clear(fashionSlot);
        Array.Clear(fashionShowSlot);
        StartRoutine(LoadUserData(uid, server, preview));
    }

    /// <summary>Reads the player's public look and the server's character count, dresses the preview, then shows the own row.</summary>
    public IEnumerator LoadUserData(string userID, int server, int preview)
    {
        HidePreview();
        Task<PublicLook> read;
        try { read = PublicLook.ReadAsync(Online_LoadData.Database, server.ToString(CultureInfo.InvariantCulture), userID); }
        catch (ArgumentException e) { read = Task.FromException<PublicLook>(e); }
        yield return Wait.For(read);
        if (preview != previewRead || parts == null) yield break;
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning($"Load Data Fail: the look of {userID} ({read.Exception?.GetBaseException().Message})");
            parts.Loading.SetActive(false);
            parts.CharacterLoading.SetActive(false);
            yield break;
        }
        var look = read.Result;
        if (targetStatus != null)
        {
            targetStatus.ResetAll();
            look.CopyLookTo(targetStatus);
        }
        Array.Copy(look.equipment, itemSlot, 9);
        Array.Copy(look.fashion, fashionSlot, 9);
        Array.Copy(look.fashionShown, fashionShowSlot, 9);
        yield return CountCharacters();
        if (preview != previewRead) yield break;
        parts.Loading.SetActive(false);
        yield return Wait.EndOfFrame;
        if (preview != previewRead) yield break;
        UpdateSuitData(look.show);
        parts.ViewProfile.Owner.SetActive(true);
        Log.Info(PreviewLine);
        yield return ShowOwnRow(preview);
    }

    /// <summary>The server's count of characters, for the estimate of the own rank.</summary>
    IEnumerator CountCharacters()
    {
        var count = Online_LoadData.Database.Reference(DatabasePaths.ServerUserCount(Online_Login.server)).GetValueAsync();
        yield return Wait.For(count);
        if (count.IsFaulted) Loading_Window.LoadingDetail("Create Data Error #001");
        else if (!count.IsCompletedSuccessfully) Loading_Window.LoadingDetail("Create Data Error #002");
        else characterCount = count.Result.Exists ? count.Result.AsInt() : 0;
    }

    /// <summary>Dresses the preview figure as the previewed player, with their nine show switches.</summary>
    public void UpdateSuitData(ShowSkinFlags show)
    {
        if (costumeManater == null || parts == null) return;
        costumeManater.face ??= costumeManater.GetBehaviour<FaceManager>();
        costumeManater.playerStatus = targetStatus;
        parts.CharacterLoading.SetActive(false);
        parts.Stage.SetActive(true);
        costumeManater.Owner.SetActive(true);
        WornLook.Dress(costumeManater, WornLook.Of(itemSlot, fashionSlot, fashionShowSlot, show));
    }

    /// <summary>The own row: the player's listed row, or else one estimated by the page's value.</summary>
    IEnumerator ShowOwnRow(int preview)
    {
        if (page == RankingRows.GuildPage || parts == null || PlayerStatus.instance is not { } player || preview != previewRead) yield break;
        if (myRankData == null)
        {
            var own = UserRankingData.Of(player);
            own.ranking = RankingRows.EstimateRank(rankList, page, own, characterCount);
            myRankData = own;
        }
        UpdateRankingCard(parts.MyRank, myRankData, myRankData.ranking - 1, changeBG: false, updateIcon: true);
    }

    /// <summary>Shows a player's uploaded picture on an image, with the loading picture meanwhile.</summary>
    void DownloadProfileImage(string uid, int server, Platform.UI.Widgets.Image image, int preview) =>
        StartRoutine(ProfilePicture.Download(image, ProfilePicture.PathOf(server, uid), loadingIcon, () => preview == previewRead));

    // ---- the profile button ----

    /// <summary>The preview's button: the selected guild's profile over the rankings, or the selected player's
    /// profile in their place.</summary>
    public void ViewProfile()
    {
        if (indexSelect >= rankList.Count) return;
        var row = rankList[indexSelect];
        if (page == RankingRows.GuildPage)
        {
            Game.guild.profile.GuildProfileView.instance?.OpenWindow(Realm, row.userID);
            return;
        }
        CloseWindow();
        ProfileWindow.instance?.OpenWindow(row.userID, Online_Login.ServerIndex);
    }
}
