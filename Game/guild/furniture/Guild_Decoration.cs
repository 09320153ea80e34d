using System.Collections;
using System.Globalization;
using Game.guild.room.panels;
using Game.guild.server;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;

namespace Game.guild.furniture;

/// <summary>
/// The furniture board: the nine pieces of the guild room with their level, picture and progress, and the
/// donation of wood from the bag to one of them. The server takes the wood and pays for it (capped at what
/// the piece still needs), and the board and the room then show the piece as it now stands. The board reads
/// the furniture when the room starts and whenever it opens.
/// </summary>
public class Guild_Decoration : Guild_Windows
{
    public const string NoWood = GuildDonateOperation.NoWood;
    public const string ShownLine = "Guild room: the furniture shows what it read.";

    public int Itemscount;
    public SceneObject? cc_wood_windows;
    public FurnitureBoardParts? parts;

    /// <summary>The wood item of the catalogue.</summary>
    public ItemData? keyItem;

    public FurnitureData[] furnituresliest = [.. Enumerable.Range(0, FurnitureLevels.Slots).Select(_ => new FurnitureData())];
    public int selectedIndex;

    bool busy;

    protected override void OnStart()
    {
        // The room starts with nothing open: no room panel, and not the lobby window the player came through
        // (the guild window's button leaves for the room with it open), which would hold the walk and the
        // room's own windows shut.
        isOpen = false;
        WindowsBase.isOpen = false;
        WindowsBase.openWindowObjectList.Clear();
        keyItem ??= ItemPoolManager.instance?.GetItemByString(GuildDonateOperation.WoodItem + "|1|");
        StartRoutine(LoadGuildObjectList());
    }

    public override void OpenWindowns()
    {
        base.OpenWindowns();
        StartRoutine(LoadGuildObjectList());
    }

    public override void CloseWindows()
    {
        cc_wood_windows?.SetActive(false);
        base.CloseWindows();
    }

    static DatabaseReference? ObjsList() =>
        PlayerStatus.instance is { } player && DataPath.IsValidKey(player.guildID)
            ? Online_LoadData.Database.Reference(DatabasePaths.GuildValue(GuildMembership.Realm(Online_Login.ServerIndex), player.guildID, GuildKeys.ObjsList))
            : null;

    public IEnumerator LoadGuildObjectList()
    {
        if (ObjsList() is { } list)
        {
            var read = list.GetValueAsync();
            yield return Wait.For(read);
            if (read.IsCompletedSuccessfully)
                for (var n = 0; n < FurnitureLevels.Slots; n++)
                {
                    var piece = read.Result.Child(n.ToString(CultureInfo.InvariantCulture));
                    furnituresliest[n].furData.level = Math.Clamp(piece.Child("level").AsInt(), 0, FurnitureLevels.MaxLevel);
                    furnituresliest[n].furData.wood = Math.Max(0, piece.Child("wood").AsInt());
                }
            else Log.Warning("Load Data Fail: " + (read.Exception?.GetBaseException().Message ?? "DATABASE ERROR!!!"));
        }
        UpdateWindows();
        Log.Info(ShownLine);
    }

    public void UpdateWindows()
    {
        Itemscount = CharacterInventory.GetAllItemCount(keyItem, false, false);
        if (parts != null) parts.WoodCount.Content = N(Itemscount);
        for (var i = 0; i < FurnitureLevels.Pieces; i++)
        {
            var piece = furnituresliest[i];
            var level = piece.furData.level;
            if (parts != null && i < parts.Rows.Count)
            {
                var row = parts.Rows[i];
                row.Rank.Content = L.T("next rank: ") + N(piece.furData.wood) + "/" + N(FurnitureLevels.WoodFor(level)) + L.T(" Wood");
                row.Name.Content = L.T(piece.furnitureName) + L.T(" level ") + N(level + 1);
                row.Image.Sprite = level < piece.F_iconslist.Length ? piece.F_iconslist[level] : null;
                row.Donate.Owner.SetActive(FurnitureLevels.CanRise(level));
            }
            piece.furnitureObject?.UpdateObject(level);
        }
    }

    public void UpgradeWall(int index)
    {
        if (busy || index < 0 || index >= FurnitureLevels.Pieces) return;
        selectedIndex = index;
        if (CharacterInventory.GetAllItemCount(keyItem, false, false) >= 1) OpenCountWood();
        else Warning_Window.ShowWarning(L.T(NoWood), WarningAction.None, null, L.T("Close"));
    }

    public void OpenCountWood()
    {
        if (parts == null) return;
        cc_wood_windows?.SetActive(true);
        var piece = furnituresliest[selectedIndex].furData;
        var remaining = FurnitureLevels.WoodFor(piece.level) - piece.wood;
        parts.Slider.MinValue = 1;
        parts.Slider.MaxValue = Math.Max(1, Math.Min(remaining, Itemscount));
        parts.Slider.Value = 1;
        SliderUpdate();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }

    public void SliderUpdate()
    {
        if (parts == null) return;
        var n = (int)parts.Slider.Value;
        parts.WoodSelect.Content = parts.GuildCoin.Content = "x " + N(n);
    }

    public void SliderConfirm()
    {
        if (parts == null) return;
        cc_wood_windows?.SetActive(false);
        StartRoutine(ComfirmUpgrade((int)parts.Slider.Value));
    }

    /// <summary>The donation: the server decides what it takes and pays; the game takes over the bag, the coin and the piece.</summary>
    public IEnumerator ComfirmUpgrade(int useKeyItem)
    {
        if (busy) yield break;
        busy = true;
        Loading_Window.OpenWindow(L.T("Saveing Data"));
        var call = GuildCalls.DonateAsync(Online_LoadData.Database, Online_Login.server, selectedIndex, useKeyItem);
        yield return Wait.For(call);
        Loading_Window.CloseWindow();
        busy = false;
        if (!call.IsCompletedSuccessfully)
        {
            var error = call.Exception?.GetBaseException();
            Warning_Window.ShowWarning(L.T(error is DatabaseException { IsServerAnswer: true } ? error.Message : GuildTexts.SaveDataFail), WarningAction.None, null, L.T("Close"));
            yield return LoadGuildObjectList();
            yield break;
        }
        var answer = call.Result;
        var before = furnituresliest[selectedIndex].furData.level;
        (furnituresliest[selectedIndex].furData.level, furnituresliest[selectedIndex].furData.wood) = (answer.Level, answer.Wood);
        foreach (var (slot, text) in answer.Slots)
            CharacterInventory.SetItemToSlot(slot, text.Length == 0 ? null : ItemPoolManager.instance?.GetItemByString(text), SlotType.InventorySlot);
        if (PlayerStatus.instance is { } player) player.guildCoin = player.guildCoin_p = answer.GuildCoin;
        AudioManager.PlaySFX(answer.Level > before ? AudioManager.instance?.auditoClipUI.levelup : AudioManager.instance?.auditoClipUI.Coin, 1);
        Log.Info($"Guild: donated {answer.Taken} wood to piece {selectedIndex}.");
        UpdateWindows();
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
