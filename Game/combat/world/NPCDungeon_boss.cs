using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.ui;
using Platform.Audio;
using Platform.Engine;
using Platform.World2D;

namespace Game.combat.world;

/// <summary>
/// The boss-dungeon stand of the lobby: from its unlock level it shows its name plate and its tap opens the
/// boss-dungeon window; below it, a player at the stand sees the lock. Its tap is refused as every NPC's is:
/// while a window is open, while a tutorial step shows, and when the tap lands on the interface.
/// </summary>
public class NPCDungeon_boss : Behaviour, ITriggerHandler2D
{
    public IBossDungeonWindow? window;
    public SceneObject? NPC_STAND;
    public AudioClip? audioClip;
    public SceneObject? showKeyIcon;
    public int UnlockLevel = 24;
    public SceneObject? obj_Name;

    protected override void OnCreate()
    {
        window ??= SceneObject.FindBehaviour<IBossDungeonWindow>(includeInactive: true);
        showKeyIcon?.SetActive(false);
        obj_Name?.SetActive(false);
    }

    static int Level => PlayerStatus.instance?.GetLevel() ?? 0;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (T_Static.isShowing || !IsPlayer(other)) return;
        showKeyIcon?.SetActive(Level < UnlockLevel);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (IsPlayer(other)) showKeyIcon?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var open = Level >= UnlockLevel;
        if (obj_Name != null && obj_Name.ActiveSelf != open) obj_Name.SetActive(open);
    }

    /// <summary>A tap on the stand; true when it opened the window.</summary>
    public bool Tap()
    {
        if (WindowsBase.isOpen || T_Static.isShowing || NPCAdventure.IsPointerOverUIElement() || Level < UnlockLevel || window == null) return false;
        window.NPC_STAND = NPC_STAND;
        window.OpenWindow();
        AudioManager.PlaySFX(audioClip, 1);
        return true;
    }

    static bool IsPlayer(Collider2D other) => (other.AttachedRigidbody?.Owner ?? other.Owner).Tag == "Player";
}
