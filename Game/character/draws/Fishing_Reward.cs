using System.Collections;
using Game.items;
using Game.shell.audio;
using Game.shell.dev;
using Game.shell.signin;
using Platform.Core;
using Platform.Engine;
using Platform.UI;

namespace Game.character.draws;

/// <summary>
/// The draw reward panel of the fishing and the rune draw: the drawn items, already in the bag, turn over
/// one by one; a rare grade (3 or 2) lights its card. It pays nothing. A card slot's children: 0 the face
/// (its child 2 the icon, with the item's tooltip), 1 the turning effect, 2 the rare highlight.
/// </summary>
public class Fishing_Reward : Behaviour
{
    public SceneObject? window;
    public SceneObject? panelgroup;
    public SceneObject? Frame_animation;
    public SceneObject? claimBtn;
    public float wait_time = 0.3f;

    public const float RevealWait = 0.4f;

    /// <summary>What the log says once every card has turned and the claim shows.</summary>
    public const string RevealedLine = "Draw revealed; the claim shows.";

    Routine? reveal;

    /// <summary>Shows 1 to 10 drawn items with their grades (none: no highlight is touched).</summary>
    public void ShowReward(List<ItemData> list, List<int>? boolList)
    {
        claimBtn?.SetActive(false);
        window?.SetActive(true);
        wait_time = RevealWait;
        Frame_animation?.SetActive(false);
        if (panelgroup == null) return;
        HideSlots(hideHighlights: boolList != null);
        for (var i = 0; i < list.Count && i < panelgroup.ChildCount; i++) panelgroup.GetChild(i).SetActive(true);
        if (reveal != null) StopRoutine(reveal);
        reveal = StartRoutine(Reveal(list, boolList));
    }

    static SceneObject? Part(SceneObject slot, int child) => child < slot.ChildCount ? slot.GetChild(child) : null;

    IEnumerator Reveal(List<ItemData> list, List<int>? grades)
    {
        yield return Wait.Seconds(0.3f);
        for (var i = 0; i < panelgroup!.ChildCount; i++)
        {
            var slot = panelgroup.GetChild(i);
            if (!slot.ActiveSelf) continue;
            Part(slot, 1)?.SetActive(true);
            // The wait reads wait_time every frame, so a skip also cuts short the card that is turning.
            var waited = 0f;
            do
            {
                yield return null;
                waited += Clock.DeltaTime;
            }
            while (waited < wait_time);
            // The turn is over: the face takes the card's place.
            Part(slot, 1)?.SetActive(false);
            if (Part(slot, 0) is { } face && i < list.Count)
            {
                face.SetActive(true);
                if (Part(face, 2)?.GetBehaviour<Image>() is { } icon) ItemLook.ShowIcon(icon, list[i]);
                if (face.GetBehaviour<ItemDetailsButton>() is { } details) details.item = list[i];
            }
            if (grades != null && i < grades.Count) Part(slot, 2)?.SetActive(grades[i] is 3 or 2);
        }
        Frame_animation?.SetActive(true);
        claimBtn?.SetActive(true);
        Log.Info(RevealedLine);
    }

    /// <summary>The skip button: the cards left turn over one a frame.</summary>
    public void skip_animation() => wait_time = 0;

    /// <summary>The claim: the panel hides (the items are already in the bag).</summary>
    public void CloseWindow()
    {
        window?.SetActive(false);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
        HideSlots(hideHighlights: false);
    }

    /// <summary>Every card slot hidden with its face and its turn (and its highlight when asked).</summary>
    void HideSlots(bool hideHighlights)
    {
        if (panelgroup == null) return;
        for (var i = 0; i < panelgroup.ChildCount; i++)
        {
            var slot = panelgroup.GetChild(i);
            slot.SetActive(false);
            Part(slot, 0)?.SetActive(false);
            Part(slot, 1)?.SetActive(false);
            if (hideHighlights) Part(slot, 2)?.SetActive(false);
        }
    }

    public bool IsOpen => window is { ActiveSelf: true };
}
