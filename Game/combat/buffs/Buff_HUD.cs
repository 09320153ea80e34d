using System.Numerics;
using Game.combat.battle;
using Game.combat.units;
using Game.player;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.combat.buffs;

/// <summary>
/// The row of buff icons over a fighting unit: one icon per buff name with an icon, framed in the buff or the
/// debuff colour, filled by the time left and showing its stacks. It follows the unit's buff events, is
/// cleared at the unit's death and floats over the unit on the battle's HUD canvas.
/// It is placed after the battle has moved its units, so it never trails its unit by a frame.
/// </summary>
[RunOrder(200)]
public class Buff_HUD : Behaviour
{
    /// <summary>Where the row's template is found among the built-in resources.</summary>
    public const string TemplatePath = "Combat/Debuff In World Map/Canvas Debuff WorldMap";

    public CharacterStatusBase? ReadBuffOfThis;
    public SceneObject? Buff_HUD_Mode;
    public Color Buff_Color = Color.Hex("#4CC38A");
    public Color DeBuff_Color = Color.Hex("#E0524F");
    public bool isPlayer;

    /// <summary>The unit the row floats over, and how far above the top of its body (world units).</summary>
    public CharacterCombat? follow;
    public float height = 0.65f;

    /// <summary>Canvas units between the centres of two icons.</summary>
    public float spacing = 34;

    static bool warnedNoTemplate;

    CharacterStatusBase? listenedStatus;
    EventTriggerManager? listenedHub;
    Action<Buff>? addHandler;
    Action<Buff>? removeHandler;
    EventTriggerManager.OnDead? deadHandler;

    /// <summary>A row for a unit on the battle's HUD canvas, from the template at <see cref="TemplatePath"/>; none without one.</summary>
    public static Buff_HUD? CreateFor(CharacterCombat unit)
    {
        if (ResourceLibrary.Load<SceneObject>(TemplatePath) is not { } template)
        {
            if (!warnedNoTemplate) Log.Warning($"No buff row template at '{TemplatePath}'; units show no buff icons.");
            warnedNoTemplate = true;
            return null;
        }
        var row = SceneObject.Instantiate(template, BattleHud.Canvas.Owner).GetBehaviourInChildren<Buff_HUD>(includeInactive: true);
        if (row != null) row.follow = unit;
        return row;
    }

    public void Init(CharacterStatusBase? _ReadBuffOfThis)
    {
        ReadBuffOfThis = _ReadBuffOfThis;
        if (ReadBuffOfThis != null) RemoveTrigger(null);
        if (isPlayer) ReadBuffOfThis = PlayerStatus.instance;
        if (ReadBuffOfThis is not { } status) return;
        addHandler ??= onAddBuff;
        removeHandler ??= onRemoveBuff;
        deadHandler ??= RemoveTrigger;
        listenedStatus = status;
        status.onAddBuff += addHandler;
        status.onRemoveBuff += removeHandler;
        listenedHub = status.combat?.eventTriggerManager;
        if (listenedHub != null) listenedHub.onDead += deadHandler;
    }

    public void onAddBuff(Buff _buff)
    {
        if (_buff is not { IsAlive: true, showIcon: true } || Icon(_buff.BuffName) != null) return;
        CreateHUD_Buff(_buff);
    }

    public void CreateHUD_Buff(Buff _buff)
    {
        if (Buff_HUD_Mode == null) return;
        var icon = SceneObject.Instantiate(Buff_HUD_Mode, Owner);
        icon.Name = _buff.BuffName;
        var debuff = follow?.team is { } mine && _buff.Creator?.combat?.team is { } theirs && mine != theirs;
        var view = icon.GetBehaviour<BuffIconView>();
        if (view?.frame is { } frame) frame.Color = debuff ? DeBuff_Color : Buff_Color;
        if (view?.picture is { } picture) picture.Sprite = _buff.IconSprite;
        PlaceIcons();
    }

    /// <summary>The icon goes with the last buff of its name.</summary>
    public void onRemoveBuff(Buff _buff)
    {
        if (_buff is not { showIcon: true } || Icon(_buff.BuffName) is not { } icon) return;
        if (ReadBuffOfThis != null)
            foreach (var other in ReadBuffOfThis.buffList)
                if (other != null && !ReferenceEquals(other, _buff) && other.IsAlive && other.BuffName == _buff.BuffName) return;
        SceneObject.DestroyNow(icon);
        PlaceIcons();
    }

    /// <summary>Shows every buff already on the unit (those with an icon).</summary>
    public void forceToShowBuff()
    {
        if (ReadBuffOfThis == null) return;
        foreach (var b in ReadBuffOfThis.buffList)
            if (b is { showIcon: true }) onAddBuff(b);
    }

    /// <summary>At the unit's death: the row stops listening and loses every icon.</summary>
    public void RemoveTrigger(CharacterCombat? Killer)
    {
        Unsubscribe();
        foreach (var icon in Owner.Children.ToList()) SceneObject.DestroyNow(icon);
    }

    void Unsubscribe()
    {
        if (listenedStatus != null)
        {
            listenedStatus.onAddBuff -= addHandler;
            listenedStatus.onRemoveBuff -= removeHandler;
        }
        if (listenedHub != null) listenedHub.onDead -= deadHandler;
        listenedStatus = null;
        listenedHub = null;
    }

    SceneObject? Icon(string name)
    {
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Name == name) return children[i];
        return null;
    }

    void PlaceIcons()
    {
        var children = Owner.Children;
        var first = -(children.Count - 1) * spacing / 2;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(first + i * spacing, 0);
    }

    protected override void OnLateUpdate()
    {
        if (follow is { IsAlive: false }) SceneObject.Destroy(Owner);
        else if (follow != null) FloatOver(follow);
        if (ReadBuffOfThis is not { } status || Owner.ChildCount == 0) return;
        foreach (var b in status.buffList)
        {
            if (b is not { IsAlive: true, showIcon: true } || Icon(b.BuffName) is not { } icon) continue;
            if (icon.GetBehaviour<Image>() is { } frame) frame.FillAmount = b.expire == Buff_Expire.Duration && b.expire_time > 0 ? 1 - b.expire_time_count / b.expire_time : 1;
            icon.GetBehaviour<BuffIconView>()?.ShowStack(b.max_stack > 1 ? b.stack : -1);
        }
    }

    void FloatOver(CharacterCombat unit)
    {
        if (Camera.Main is not { } camera || Transform is not RectTransform rt || rt.Canvas is not { } canvas) return;
        var position = unit.Transform.Position;
        var top = unit.GetBehaviour<Collider2D>() is { } body ? body.Bounds.YMax : position.Y + 1.6f;
        var world = new Vector3(position.X, top + height, 0);
        rt.AnchoredPosition = canvas.ScreenToCanvas(camera.WorldToScreen(new Vector2(world.X, world.Y)));
    }

    protected override void OnDestroyed() => Unsubscribe();
}
