using Platform.Engine;
using Platform.UI.Layout;

namespace Game.guild.minigames;

/// <summary>The cat: it walks in from the left to the middle and stands there; the jump button lifts it for a moment, to catch the high fish.</summary>
public class Cat_Con : Behaviour
{
    public const float JumpSeconds = 0.7f;

    public float moveSpeed;
    public float jumpLeft;

    public bool Jumping => jumpLeft > 0;

    public RectTransform Rect => (RectTransform)Transform;

    public void Jump()
    {
        if (!Jumping) jumpLeft = JumpSeconds;
    }

    public void Step(float dt)
    {
        if (Rect.AnchoredPosition.X < 0) Rect.AnchoredPosition = Rect.AnchoredPosition with { X = MathF.Min(0, Rect.AnchoredPosition.X + moveSpeed * dt) };
        jumpLeft = MathF.Max(0, jumpLeft - dt);
        Rect.AnchoredPosition = Rect.AnchoredPosition with { Y = Catch_a_cat.CatY + (Jumping ? Catch_a_cat.JumpHeight : 0) };
    }
}
