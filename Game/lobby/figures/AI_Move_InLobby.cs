using System.Collections;
using System.Numerics;
using Game.character.profile;
using Game.progression.tutorial;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Data;
using Platform.Engine;
using Platform.Input;
using Platform.UI.Events;
using Platform.World2D;

namespace Game.lobby.figures;

/// <summary>
/// Another player's figure in the lobby: it strolls on its own (now and then a few pushes one way), walks and
/// turns as the player's own character does, and a tap on it opens that player's profile.
/// </summary>
public class AI_Move_InLobby : Behaviour, IPointerClickHandler
{
    public Rigidbody2D? rig;
    public Animator? animate;
    public string userID = "";
    public float timeToAction = 4f;
    public bool isMove;

    /// <summary>Stands where it appeared and never strolls (a developers' and tests' setting of the lobby).</summary>
    public bool still;

    /// <summary>Where the figure's rolls come from (tests seed their own).</summary>
    public static GameRandom random = GameRandom.Shared;

    protected override void OnCreate()
    {
        rig = GetBehaviour<Rigidbody2D>();
        animate = GetBehaviourInChildren<Animator>(includeInactive: true);
    }

    protected override void OnUpdate()
    {
        timeToAction += Clock.DeltaTime;
        if (timeToAction >= 5f && !still)
        {
            timeToAction = random.Range(0f, 5f);
            if (random.Range(0, 10) >= 4)
            {
                var r = random.Range(-1f, 1f);
                var a = random.Range(100, 200);
                if (!isMove) StartRoutine(Walk(random.Range(1, 5), r > 0 ? -a : a));
            }
            else timeToAction = random.Range(0f, 3f);
        }
        CharacterDragMove.FollowVelocity(Owner, rig, animate);
    }

    /// <summary>
    /// <paramref name="count"/> pushes of <paramref name="speed"/>, each followed by a pause as long as the
    /// push is strong. Left walks pause as long as right ones, so a figure strolls the same both ways.
    /// </summary>
    public IEnumerator Walk(int count, float speed)
    {
        if (count < 1) yield break;
        isMove = true;
        for (var i = 0; i < count; i++)
        {
            rig?.AddForce(new Vector2(speed, 0));
            yield return Wait.Seconds(MathF.Abs(speed) / 360f);
        }
        isMove = false;
    }

    public void OnPointerClick(PointerEventData pointer) => Tap();

    /// <summary>Opens the shown player's profile; true when the tap was taken.</summary>
    public bool Tap()
    {
        if (T_Static.LocksOut(T_Static.TUTORIAL_OPEN_ADVENTURE) || WindowsBase.isOpen) return false;
        if (EventSystem.Current?.IsPointerOverUi() ?? false) return false;
        var hit = Physics2D.ColliderAtScreenPoint(InputState.PointerPosition);
        if (hit == null || !(hit.Owner == Owner || hit.Owner.IsChildOf(Owner))) return false;
        if (T_Static.IsDone(T_Static.TUTORIAL_MOVE)) TutorialManager.Finish(T_Static.TUTORIAL_OPEN_ADVENTURE);
        ProfileWindow.instance?.OpenWindow(userID, int.TryParse(Online_Login.server, out var server) ? server : 0);
        return true;
    }
}
