using System.Numerics;
using Game.player;
using Game.shell.audio;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.World2D;

namespace Game.combat.battle;

/// <summary>
/// The picture of a dropped item in the battle: it scrolls with the map, flies to the hero once touched, and
/// goes (with its sound) when it reaches the hero or leaves the screen. The item itself went into the bag, or
/// the mailbox, when it dropped.
/// </summary>
public class ItemDropInCombat : Behaviour, IPointerDownHandler
{
    public bool IsTouch;
    public Camera? mainCamera;
    public AudioClip? sfxOnClick;

    protected override void OnStart()
    {
        mainCamera = SceneObject.FindWithTag(Camera.MainCameraTag)?.GetBehaviour<Camera>();
        if (CombatManager.instance is { IsAlive: true } manager) manager.slideWithMapObject.Add(Owner);
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        IsTouch = true;
        AudioManager.PlaySFX(sfxOnClick, 1);
    }

    protected override void OnUpdate()
    {
        if (PlayerStatus.instance?.combat is not { IsAlive: true } hero) return;
        var body = hero.GetBehaviour<Collider2D>();
        var c = body != null ? new Vector3(body.Bounds.Center, hero.Transform.Position.Z) : hero.Transform.Position;
        var p = Transform.Position;
        if (IsTouch)
        {
            p += (new Vector3(c.X, c.Y - 0.5f, c.Z) - p) / 10;
            Transform.Position = p;
        }
        if (MathF.Abs(c.X - p.X) < 0.2f)
        {
            AudioManager.PlaySFX(sfxOnClick, 1);
            SceneObject.Destroy(Owner);
            return;
        }
        if (mainCamera == null)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        var x = mainCamera.WorldToScreen(p).X;
        if (x < 0 || x > Screen.Width) SceneObject.Destroy(Owner);
    }
}
