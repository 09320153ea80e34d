using System.Collections;
using System.Globalization;
using Game.art.figures;
using Game.items;
using Game.lobby.figures;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;

namespace Game.lobby.village;

/// <summary>
/// How a character of the village looks to the others. The owner's copy sends three lines at the rooms
/// service's rate: the item codes worn (equipment, fashion, fashion shown), the nine show switches, and who it
/// is (game server, uid, name, face, hair, hair colour). Every other copy dresses from them as the owner is
/// dressed. Who a copy is comes from the rooms service (the owner's verified uid) and the name from that
/// player's record on the game server the line names, never from the line itself; the face and hair fields
/// are read from the end of the line, strictly, so a name with commas in it shifts nothing.
/// </summary>
public class Net_Costume_View : Behaviour, INetworkObserved
{
    public const int ItemFields = 27;

    public CostumeManater? costumeManater;
    public string item_str = "";
    public string server = "";
    public string userID = "";
    public string characterName = "";
    public HeadLabel? name_text;

    NetworkView? view;
    (string, string, string)? applied;
    string lookedUp = "";

    protected override void OnCreate()
    {
        view = GetBehaviour<NetworkView>();
        if (view is not { IsMine: true }) return;
        server = Online_Login.server;
        userID = ServiceRegistry.SignIn.Uid ?? "";
        characterName = PlayerStatus.instance?.characterName ?? "";
    }

    protected override void OnUpdate()
    {
        if (name_text != null) name_text.text = "[Sv" + server + "]" + characterName;
    }

    public void SyncViewState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            item_str = GetStringData();
            stream.SendNext(item_str);
            stream.SendNext(GetFashionShowBool());
            stream.SendNext(Identity());
            return;
        }
        var items = stream.ReceiveNext<string?>(null);
        var toggles = stream.ReceiveNext<string?>(null);
        var identity = stream.ReceiveNext<string?>(null);
        if (items == null || toggles == null || identity == null) return;
        // The lines repeat at the send rate; the copy is dressed again only when they change.
        if (applied == (items, toggles, identity)) return;
        applied = (items, toggles, identity);
        Apply(items, toggles, identity);
    }

    /// <summary>The item codes of the worn slots: equipment (only the weapon, suit, sub-weapon and rune show), fashion, fashion shown.</summary>
    public string GetStringData()
    {
        var fields = new string[ItemFields];
        for (var i = 0; i < 9; i++)
        {
            fields[i] = i is 3 or 4 or 5 or 7 ? Code(CharacterInventory.itemSlot, i) : "";
            fields[9 + i] = Code(CharacterInventory.fashionSlot, i);
            fields[18 + i] = Code(CharacterInventory.fashionShowSlot, i);
        }
        return string.Join(",", fields);
    }

    /// <summary>The player's nine show switches as "True" and "False".</summary>
    public string GetFashionShowBool() =>
        string.Join(",", (CharacterInventory.instance?.ShowSkins ?? ShowSkinFlags.AllShown).ToArray().Select(b => b ? "True" : "False"));

    string Identity()
    {
        var status = PlayerStatus.instance;
        // The line's fields are separated by commas: a name's own commas travel as a look-alike.
        var name = (status?.characterName ?? characterName).Replace(',', '\u201A');
        return string.Join(",", server, userID, name,
            (status?.face_index ?? 0).ToString(CultureInfo.InvariantCulture), (status?.hair_index ?? 0).ToString(CultureInfo.InvariantCulture),
            status?.hair_color ?? CostumeManater.DefaultHairColor);
    }

    static string Code(List<Slot> list, int i) => i < list.Count && list[i].itemData is { } item ? item.itemCode : "";

    void Apply(string items, string toggles, string identity)
    {
        if (costumeManater == null) return;
        var catalogue = ItemPoolManager.instance;
        var equipment = new ItemData?[9];
        var fashion = new ItemData?[9];
        var shown = new ItemData?[9];
        var codes = items.Split(',');
        for (var i = 0; i < Math.Min(codes.Length, ItemFields); i++)
        {
            if (codes[i].Length == 0 || codes[i].Length > 32 || catalogue == null) continue;
            var item = catalogue.GetItemByString(codes[i] + "|1|");
            (i < 9 ? equipment : i < 18 ? fashion : shown)[i % 9] = item;
        }
        var show = ShowSkinFlags.From([.. toggles.Split(',').Select(t => t != "False")]);

        var id = identity.Split(',');
        if (id.Length >= 6)
        {
            if (id[0].Length is > 0 and <= 4 && id[0].All(char.IsAsciiDigit)) server = id[0];
            var face = Index(id[^3], CharacterArt.FaceStyles);
            var hair = Index(id[^2], CharacterArt.HairStyles);
            var color = id[^1].Length == 7 && Color.TryParseHex(id[^1], out _) ? id[^1] : CostumeManater.DefaultHairColor;
            var dresser = costumeManater;
            WornLook.Dress(dresser, WornLook.Of(equipment, fashion, shown, show),
                hair: () =>
                {
                    dresser.UpdateHairByIndex(hair);
                    dresser.UpdateHairColorByColor(color);
                },
                face: () => dresser.UpdateFaceByIndex(face),
                removeHair: dresser.ClearHair);
        }
        userID = view?.NetworkOwner?.UserId ?? "";
        if (server.Length > 0 && userID.Length > 0 && lookedUp != server + "/" + userID)
        {
            lookedUp = server + "/" + userID;
            StartRoutine(LookUpName(server, userID));
        }
    }

    /// <summary>The name the owner has on that game server, from their record.</summary>
    IEnumerator LookUpName(string serverKey, string uid)
    {
        Task<DataSnapshot> read;
        try { read = DatabaseClient.Default.Reference(DatabasePaths.PublicStatusKey(serverKey, uid, StatusKeys.CharacterName)).GetValueAsync(); }
        catch (ArgumentException) { yield break; }
        yield return Wait.For(read);
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning($"The name of {uid} on server {serverKey} could not be read: {read.Exception?.GetBaseException().Message}");
            yield break;
        }
        if (lookedUp == serverKey + "/" + uid) characterName = PublicLook.PlainName(read.Result.AsString() ?? "");
    }

    /// <summary>A style number as a line gives it: digits only, and one the art has; anything else is style 0.</summary>
    static int Index(string text, int count) =>
        text.Length is > 0 and <= 4 && text.All(char.IsAsciiDigit) && int.Parse(text, CultureInfo.InvariantCulture) is var n && n < count ? n : 0;
}
