using Platform.Engine;
using Platform.UI.Events;
using Platform.UI.Widgets;

namespace Game.character.profile;

/// <summary>
/// Holding a + button of the profile repeats it: the first repeat after 0.65 s, then ever faster, from the
/// eighth on once a frame. A single tap is the button's own click.
/// </summary>
public class UpStatusPointerDown : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public PlayerProfile? playerProfile;

    /// <summary>0 STR, 1 AGI, 2 INT.</summary>
    public int status_type;

    public bool isHold;
    public float time;
    public Button? btn;
    public int count;

    const float FirstRepeat = 0.65f;

    protected override void OnCreate() => btn = GetBehaviour<Button>();

    public void OnPointerDown(PointerEventData pointer)
    {
        time = 0;
        count = 0;
        isHold = true;
    }

    public void OnPointerUp(PointerEventData pointer) => isHold = false;

    public void OnPointerExit(PointerEventData pointer) => isHold = false;

    protected override void OnDisabled() => isHold = false;

    protected override void OnUpdate()
    {
        if (!isHold || btn is { Interactable: false } || !Enabled)
        {
            time = 0;
            isHold = false;
            return;
        }
        time += Clock.DeltaTime;
        if (time <= FirstRepeat) return;
        playerProfile?.AddPoint(status_type);
        count += 1;
        // Just below the threshold, so the repeats end at one a frame rather than none.
        time = MathF.Min(0.5f + count / 50f, 0.6495f);
    }
}
