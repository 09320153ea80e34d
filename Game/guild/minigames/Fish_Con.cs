using Platform.Engine;
using Platform.UI.Layout;

namespace Game.guild.minigames;

/// <summary>The one fish: it swims left at the cat, low or high; at the cat it is caught or not, and either way it is thrown back.</summary>
public class Fish_Con : Behaviour
{
    public Catch_a_cat? cat;
    public float moveSpeed;

    /// <summary>The fish has passed the cat uncaught on this swim.</summary>
    public bool passed;

    public RectTransform Rect => (RectTransform)Transform;

    public bool High => Rect.AnchoredPosition.Y > Catch_a_cat.LowY;

    public void Step(float dt) => Rect.AnchoredPosition = Rect.AnchoredPosition with { X = Rect.AnchoredPosition.X - moveSpeed * dt };

    /// <summary>Back to the right at a random height, off at a new speed.</summary>
    public void ThrowBack(Random random)
    {
        Rect.AnchoredPosition = new System.Numerics.Vector2(random.Next(900, 1250), random.Next(1, 3) == 1 ? Catch_a_cat.LowY : Catch_a_cat.HighY);
        moveSpeed = random.Next(500, 750);
        passed = false;
    }
}
