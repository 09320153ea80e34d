using Platform.Core;
using Platform.Engine;
using Platform.World2D;
using static Game.progression.tutorial.T_Static;

namespace Game.progression.tutorial;

/// <summary>
/// Turns the lobby camera to what a step points at for a moment, then back to the player; and, once the
/// tutorial is done, marks the NPC shops not visited yet (while their first visit is a step of the game).
/// </summary>
public class FocusTutorial : Behaviour
{
    public const float FocusSeconds = 2.5f;
    public const float FocusRise = 0.5f;

    /// <summary>What the log says as the camera turns to a step's object, and once a focus ends and the camera
    /// follows the character again.</summary>
    public const string FocusLine = "Tutorial focus: the camera turns to ";
    public const string FocusOverLine = "Tutorial focus over: the camera follows the character again.";

    public static FocusTutorial? instance;

    /// <summary>The camera's usual target, the player's character.</summary>
    public SceneObject? oldTarget;

    public FollowCamera? cameraF;

    /// <summary>The hint markers over the weapon, suit and asset shops.</summary>
    public SceneObject? slot1;
    public SceneObject? slot2;
    public SceneObject? slot3;

    public float timeout;
    public bool startFollow;

    /// <summary>The camera's usual height over its target, taken when a focus begins.</summary>
    float usualRise;

    protected override void OnCreate() => Singleton.NewestWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Points the camera at <paramref name="target"/> for 2.5 s.</summary>
    public void OnChangeFocusTarget(SceneObject? target)
    {
        if (cameraF == null || target == null) return;
        Log.Info(FocusLine + target.Name + ".");
        if (!startFollow) usualRise = cameraF.Offset.Y;
        cameraF.Target = target;
        timeout = FocusSeconds;
        startFollow = true;
    }

    protected override void OnUpdate()
    {
        if (startFollow && cameraF != null)
        {
            if (timeout > 0)
            {
                timeout -= Clock.DeltaTime;
                cameraF.Offset = cameraF.Offset with { Y = FocusRise };
            }
            else
            {
                cameraF.Target = oldTarget;
                startFollow = false;
                cameraF.Offset = cameraF.Offset with { Y = usualRise };
                Log.Info(FocusOverLine);
            }
        }
        if (!IsDone(TUTORIAL_COMPLETE)) return;
        var any = false;
        any |= Hint(slot1, TUTORIAL_OPENSHOP_WEAPON);
        any |= Hint(slot2, TUTORIAL_OPENSHOP_SUIT);
        any |= Hint(slot3, TUTORIAL_OPENSHOP_ASSET);
        if (!any && !startFollow) Enabled = false;
    }

    static bool Hint(SceneObject? marker, int step)
    {
        var shows = TutorialSteps.IsWired(step) && !IsDone(step);
        marker?.SetActive(shows);
        return shows && marker != null;
    }
}
