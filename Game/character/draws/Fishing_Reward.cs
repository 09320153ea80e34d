using System.Collections;
using Game.items;
using Game.shell.audio;
using Platform.Core;
using Platform.Engine;

namespace Game.character.draws;

/// <summary>
/// The draw reward panel of the fishing and the rune draw: the drawn items, already in the bag, turn over
/// one by one; a rare grade (3 or 2) lights its card. It pays nothing.
/// </summary>
public class Fishing_Reward : Behaviour
{
    public SceneObject? window;
    public SceneObject? panelgroup;

    /// <summary>The card slots of <see cref="panelgroup"/> in order, as the layout made them.</summary>
    public IReadOnlyList<DrawCardParts> cards = [];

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
        if (cards.Count == 0) return;
        HideSlots(hideHighlights: boolList != null);
        for (var i = 0; i < list.Count && i < cards.Count; i++) cards[i].Slot.SetActive(true);
        if (reveal != null) StopRoutine(reveal);
        reveal = StartRoutine(Reveal(list, boolList));
    }

    IEnumerator Reveal(List<ItemData> list, List<int>? grades)
    {
        yield return Wait.Seconds(0.3f);
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!card.Slot.ActiveSelf) continue;
            card.Turning.SetActive(true);
            // The wait reads wait_time every frame, so a skip also cuts short the card that is turning.
            var waited = 0f;
            do
            {
                yield return null;
                waited += Clock.DeltaTime;
            }
            while (waited < wait_time);
            // The turn is over: the face takes the card's place.
            card.Turning.SetActive(false);
            if (i < list.Count)
            {
                card.Face.SetActive(true);
                ItemLook.ShowIcon(card.Icon, list[i]);
                card.Details.item = list[i];
            }
            if (grades != null && i < grades.Count) card.Highlight.SetActive(grades[i] is 3 or 2);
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
        foreach (var card in cards)
        {
            card.Slot.SetActive(false);
            card.Face.SetActive(false);
            card.Turning.SetActive(false);
            if (hideHighlights) card.Highlight.SetActive(false);
        }
    }

    public bool IsOpen => window is { ActiveSelf: true };
}
