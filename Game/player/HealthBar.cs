using System.Numerics;
using Platform.Engine;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.player;

/// <summary>The small HP bar over a unit: the HP left over all its bars against the total. It is placed after the
/// battle has moved its units, so it never trails its unit by a frame.</summary>
[RunOrder(200)]
public class HealthBar : Behaviour
{
    public Slider? bar;

    /// <summary>Hidden for good once the unit's HP is gone.</summary>
    public SceneObject? healthBar;

    public CharacterStatusBase? monsterStatus;

    /// <summary>The unit the bar floats over (a screen-space bar follows it through the main camera).</summary>
    public SceneObject? follow;

    /// <summary>World units above the unit's feet.</summary>
    public float height = 1.6f;

    protected override void OnCreate() => monsterStatus ??= GetBehaviourInParent<CharacterStatusBase>() ?? follow?.GetBehaviour<CharacterStatusBase>();

    protected override void OnUpdate()
    {
        if (monsterStatus == null || bar == null) return;
        var (left, total) = monsterStatus.GetHpOverAllBars();
        // A unit whose maximum HP is floored at 0 has nothing left to show.
        var value = total > 0 ? (float)left / total : 0f;
        bar.Value = value;
        if (value <= 0) healthBar?.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        // A bar outlives nothing: its unit gone, it goes too, so a long battle's canvas does not fill with old bars.
        if (follow is { IsAlive: false })
        {
            SceneObject.Destroy(Owner);
            return;
        }
        if (follow is not { IsAlive: true } unit || Camera.Main is not { } camera || Transform is not RectTransform rt || rt.Canvas is not { } canvas) return;
        var world = unit.Transform.Position + new Vector3(0, height, 0);
        var screen = camera.WorldToScreen(new Vector2(world.X, world.Y));
        // Centred over the unit.
        var local = canvas.ScreenToCanvas(screen) - new Vector2(rt.SizeDelta.X / 2, 0);
        rt.Place(Vector2.Zero, local, rt.SizeDelta);
    }

    /// <summary>A red bar with a dark frame in <paramref name="canvas"/>, floating over <paramref name="unit"/>.</summary>
    public static HealthBar Build(Canvas canvas, SceneObject unit, CharacterStatusBase status)
    {
        var root = UiFactory.Element("HealthBar", canvas.Owner);
        root.SizeDelta = new Vector2(90, 14);
        var slider = UiFactory.Slider(root.Owner, "Bar", 0, 1, 1);
        ((RectTransform)slider.Transform).Stretch();
        // The slider's track leaves room for a handle above and below; a bar this thin has none.
        foreach (var inner in new[] { slider.BackgroundRect, slider.FillRect?.ParentRect }) inner?.Stretch();
        slider.Interactable = false;
        if (slider.FillRect?.Owner.GetBehaviour<Image>() is { } fill) fill.Color = UiTheme.Red;
        if (slider.HandleRect != null) slider.HandleRect.Owner.SetActive(false);
        return root.Owner.AddBehaviour<HealthBar>(h =>
        {
            h.bar = slider;
            h.healthBar = root.Owner;
            h.monsterStatus = status;
            h.follow = unit;
        });
    }
}
