using Game.shell.audio;
using Platform.Core;
using Platform.Engine;

namespace Game.shops.cardflip;

/// <summary>
/// The cards' animation, each time the card object shows: the three cards turn over one after another (each
/// narrowing to its edge, then widening with its face up), each turn with its sound, and the claim button
/// comes after the last, through the events of <see cref="CardShowClaimBTN"/>.
/// </summary>
public class CardFlipMotion : Behaviour
{
    public const float FirstTurn = 0.5f;
    public const float TurnSeconds = 0.4f;
    public const float Between = 0.45f;
    public const float ClaimAfter = 0.35f;

    public CardShowClaimBTN? events;
    public List<CardFaceParts> cards = [];

    float time;
    int turned;
    bool claimShown;

    /// <summary>What the log says once every card has turned and the claim button shows.</summary>
    public const string TurnedLine = "Card flip: every card turned; the claim shows.";

    /// <summary>The whole animation's length, from the cards showing to the claim button.</summary>
    public static float Length => FirstTurn + 2 * Between + TurnSeconds + ClaimAfter;

    protected override void OnEnabled()
    {
        (time, turned, claimShown) = (0, 0, false);
        foreach (var card in cards) Face(card, up: false, width: 1);
    }

    protected override void OnUpdate()
    {
        if (claimShown) return;
        time += Clock.DeltaTime;
        for (var i = 0; i < cards.Count; i++)
        {
            var p = (time - FirstTurn - i * Between) / TurnSeconds;
            if (p < 0) continue;
            if (turned == i)
            {
                turned++;
                events?.PlayFSX(AudioManager.instance?.auditoClipUI.QuestClaim);
            }
            p = Math.Min(p, 1);
            Face(cards[i], up: p >= 0.5f, width: MathF.Abs(MathF.Cos(MathF.PI * p)));
        }
        if (time >= Length)
        {
            claimShown = true;
            events?.ShowClaimBtn();
            Log.Info(TurnedLine);
        }
    }

    static void Face(CardFaceParts card, bool up, float width)
    {
        card.Back.SetActive(!up);
        card.Face.SetActive(up);
        var scale = card.Root.Transform.LocalScale;
        card.Root.Transform.LocalScale = scale with { X = Math.Max(width, 0.02f) };
    }
}
