using Game.player;
using Game.progression.tutorial;
using Platform.Engine;
using Platform.World2D;

namespace Game.lobby;

/// <summary>A lobby stand that shows its name while the player's character stands at it, or a lock icon
/// while the player is below the level that unlocks its feature.</summary>
public class Show_WhenCharacterActive : Behaviour, ITriggerHandler2D
{
    public SceneObject? obj_Name;
    public SceneObject? showKeyIcon;
    public int UnlockLevel;

    protected override void OnCreate()
    {
        obj_Name?.SetActive(false);
        showKeyIcon?.SetActive(false);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsPlayer(other) || T_Static.isShowing || obj_Name == null) return;
        var locked = (PlayerStatus.instance?.GetLevel() ?? 0) < UnlockLevel;
        obj_Name.SetActive(!locked);
        showKeyIcon?.SetActive(locked);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!IsPlayer(other)) return;
        obj_Name?.SetActive(false);
        showKeyIcon?.SetActive(false);
    }

    static bool IsPlayer(Collider2D other) => (other.AttachedRigidbody?.Owner ?? other.Owner).Tag == "Player";
}
