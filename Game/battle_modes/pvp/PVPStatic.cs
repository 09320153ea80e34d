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
/// what a profile puts into it (a copy of the player it shows) is still there in the duel scene "6_PVP". The copy's stats live in the
/// <see cref="PlayerStatus"/> on the holder's own object; its equipment, fashion and show switches dress the
/// opponent's figure. Nothing is exchanged with the other player: the duel fights the copy.
/// </summary>
public class PVPStatic : ShowSkinHolder
{
    public const string DuelScene = "6_PVP";
    public const string ObjectName = "PVPStatic";

    public static PVPStatic? instance;

    /// <summary>The opponent's nine equipment slots: entry 3 the weapon, entry 5 the sub-weapon.</summary>
    public List<Slot> itemSlot = [];

    public List<Slot> fashionSlot = [];

    /// <summary>The looks shown in place of the worn fashion.</summary>
    public List<Slot> fashionShowSlot = [];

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
