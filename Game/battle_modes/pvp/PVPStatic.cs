using System.Collections;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.startup;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;

namespace Game.battle_modes.pvp;

/// <summary>
/// The holder of the duel opponent: a stored copy of another player's character, alive across scenes, so that
/// what a profile puts into it is still there in the duel scene "6_PVP". The copy's stats live in the
/// <see cref="PlayerStatus"/> on the holder's own object; its equipment, fashion and show switches dress the
/// opponent's figure. Nothing is exchanged with the other player: the duel fights the copy.
/// </summary>
public class PVPStatic : ShowSkinHolder
{
    public const string DuelScene = "6_PVP";
    public const string ObjectName = "PVPStatic";
    public const string ReadFailedText = "The player could not be read. Please try again.";

    public static PVPStatic? instance;

    /// <summary>The opponent's nine equipment slots: entry 3 the weapon, entry 5 the sub-weapon.</summary>
    public List<Slot> itemSlot = [];

    public List<Slot> fashionSlot = [];

    /// <summary>The looks shown in place of the worn fashion.</summary>
    public List<Slot> fashionShowSlot = [];

    bool reading;

    /// <summary>The copy's stats.</summary>
    public PlayerStatus? Status => GetBehaviour<PlayerStatus>();

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        Owner.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The holder, made (with its status, which is never the signed-in player's) when there is none.</summary>
    public static PVPStatic Ensure()
    {
        if (instance is { IsAlive: true } holder) return holder;
        var o = new SceneObject(ObjectName);
        o.AddBehaviour<PlayerStatus>(p => p.isPlayer = false);
        return o.AddBehaviour<PVPStatic>();
    }

    // ---- starting a duel ----

    /// <summary>
    /// The duel button of another player's profile: reads that player's public record (a busy overlay shows
    /// meanwhile), makes the holder a copy of it, closes the profile and opens the duel. A record that cannot
    /// be read is told in a message box and starts nothing.
    /// </summary>
    public static void GotoPvP(string server, string uid, Action? closeProfile = null)
    {
        var holder = Ensure();
        if (holder.reading) return;
        holder.reading = true;
        Loading_Window.OpenWindow(L.T("Loading"));
        holder.StartRoutine(holder.ReadAndFight(OpponentRecord.ReadAsync(Online_LoadData.Database, server, uid), closeProfile));
    }

    IEnumerator ReadAndFight(Task<OpponentRecord> read, Action? closeProfile)
    {
        yield return Wait.For(read);
        reading = false;
        Loading_Window.CloseWindow();
        if (!read.IsCompletedSuccessfully || !read.Result.hasStatus)
        {
            Log.Warning("The duel's opponent could not be read: " + (read.Exception?.GetBaseException().Message ?? "the player has no character"));
            Warning_Window.ShowWarning(L.T(ReadFailedText), WarningAction.None, null, L.T("Close"));
            yield break;
        }
        Fill(read.Result);
        closeProfile?.Invoke();
        AdventureTransition.LoadScene(DuelScene, BiomeType.Adventure);
    }

    /// <summary>Makes the holder the copy of a record: its stats, the three slot lists, the show switches,
    /// then the item layer and class from what the copy wears.</summary>
    public void Fill(OpponentRecord record)
    {
        if (Status is not { } copy) return;
        copy.ResetAll();
        copy.buffList.Clear();
        record.CopyTo(copy);
        var look = record.look;
        itemSlot = Slots(look.equipment, SlotType.UseSlot);
        fashionSlot = Slots(look.fashion, SlotType.FashionSlot);
        fashionShowSlot = Slots(look.fashionShown, SlotType.FashionShowSlot);
        ShowSkins = look.show;
        CalulateStatus();
    }

    static List<Slot> Slots(ItemData?[] items, string kind) => [.. items.Select((item, i) => new Slot(i, kind) { itemData = item })];

    /// <summary>The copy's item layer and class, from its equipment and worn fashion.</summary>
    public void CalulateStatus() => Status?.CalulateItemStatus(itemSlot, fashionSlot);

    // ---- dressing ----

    /// <summary>
    /// Dresses a character rig as the copy: the shown fashion's looks, then the worn fashion's where the shown
    /// slots have none of that kind, then the equipment's, as every player's figure is dressed, with the copy's
    /// show switches. The rig shows the face and hair of <paramref name="targetStatus"/>. A missing rig (a boss,
    /// a floor monster) changes nothing.
    /// </summary>
    public void UpdateSuitData(CostumeManater? costumeManater, PlayerStatus? targetStatus)
    {
        if (costumeManater == null) return;
        costumeManater.playerStatus = targetStatus;
        costumeManater.face ??= costumeManater.GetBehaviour<FaceManager>();
        DressWithShowSkins(costumeManater, itemSlot, fashionSlot, fashionShowSlot);
    }
}
