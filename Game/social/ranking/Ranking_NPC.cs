using Game.player;
using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.UI.Events;
using Platform.World2D;

namespace Game.social.ranking;

/// <summary>
/// The lobby's ranking stand. While the player's character stands at it (and no tutorial step shows) its sign
/// shows: the name when the player may open the rankings (from level <see cref="UnlockLevel"/>), the unlock
/// level below it. A tap on it opens the rankings from that level on, unless a window is open, a tutorial step
/// shows or the tap lands on the interface; below it the tap does nothing.
/// </summary>
public class Ranking_NPC : Behaviour, ITriggerHandler2D, IPointerClickHandler
{
    public const string StandName = "NPC_Ranking";
    public const int UnlockLevel = 5;

    /// <summary>The sign over the stand (in its name tag); its child 0 holds the open sign and the locked sign.</summary>
    public SceneObject? showKeyIcon;

    /// <summary>The sign's two faces: shown when the player may open the rankings, and when not.</summary>
    public SceneObject? openSign;
    public SceneObject? lockedSign;

    protected override void OnCreate() => showKeyIcon?.SetActive(false);

    static bool MayOpen => (PlayerStatus.instance?.GetLevel() ?? 0) >= UnlockLevel;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!IsPlayer(other) || T_Static.isShowing) return;
        openSign?.SetActive(MayOpen);
        lockedSign?.SetActive(!MayOpen);
        showKeyIcon?.SetActive(true);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (IsPlayer(other)) showKeyIcon?.SetActive(false);
    }

    static bool IsPlayer(Collider2D other) => (other.AttachedRigidbody?.Owner ?? other.Owner).Tag == "Player";

    public void OnPointerClick(PointerEventData pointer) => Tap();

    /// <summary>Opens the rankings when the tap may; true when it did.</summary>
    public bool Tap()
    {
        if (T_Static.isShowing || WindowsBase.isOpen) return false;
        if (EventSystem.Current?.IsPointerOverUi() ?? false) return false;
        var hit = Physics2D.ColliderAtScreenPoint(InputState.PointerPosition);
        if (hit == null || !(hit.Owner == Owner || hit.Owner.IsChildOf(Owner)) || !MayOpen) return false;
        if (RankingWindow.instance is not { IsAlive: true } rankings) return false;
        rankings.OpenWindow();
        return true;
    }
}
