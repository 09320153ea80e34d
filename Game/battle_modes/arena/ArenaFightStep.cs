using Game.combat.units;
using Platform.Engine;
using Platform.World2D;

namespace Game.battle_modes.arena;

/// <summary>
/// One frame of an arena fight, shared by the arena's manager and the world boss's: every unit of the player's
/// side acts against the enemy side, then every enemy against the player's side (the dead leave their side),
/// the opening's camera animator is switched off and the camera eases toward the middle between the two
/// fronts, and while a unit casts everyone else slows down.
/// </summary>
public static class ArenaFightStep
{
    /// <summary>Runs the frame; true when either side is empty afterwards. <paramref name="casting"/> is the
    /// caller's list, filled with this frame's casters.</summary>
    public static bool Run(List<CharacterCombat> team1, List<CharacterCombat> team2, Transform? camera, List<CharacterCombat> casting, float dt)
    {
        casting.Clear();
        var a = -100f;
        for (var i = 0; i < team1.Count; i++)
        {
            var unit = team1[i];
            if (unit is not { IsAlive: true }) continue;
            unit.UpdateCombat(team2);
            if (unit.CastingSpell) casting.Add(unit);
            a = MathF.Max(a, unit.Transform.Position.X);
            // The unit that moves up into this place waits for the next frame.
            if (unit.isDead) team1.RemoveAt(i);
        }
        var b = 100f;
        for (var i = 0; i < team2.Count; i++)
        {
            var unit = team2[i];
            if (unit is not { IsAlive: true })
            {
                team2.RemoveAt(i);
                i--;
                continue;
            }
            if (unit.CastingSpell) casting.Add(unit);
            unit.UpdateCombat(team1);
            b = MathF.Min(b, unit.Transform.Position.X);
            if (unit.isDead)
            {
                team2.RemoveAt(i);
                i--;
            }
        }
        if (camera?.Owner.GetBehaviour<Animator>() is { Enabled: true } opening) opening.Enabled = false;
        if (team1.Count > 0 && team2.Count > 0) MoveCamera(camera, a, b);
        SlowMotion(team1, team2, casting, dt);
        return team1.Count == 0 || team2.Count == 0;
    }

    /// <summary>The camera eases a thirtieth of the way a frame toward the middle between the two fronts, closer
    /// in while they are near each other.</summary>
    static void MoveCamera(Transform? camera, float a, float b)
    {
        if (camera == null) return;
        var (x, z) = CameraTarget(a, b);
        var p = camera.Position;
        camera.Position = p with { X = p.X + (x - p.X) / 30f, Z = p.Z + (z - p.Z) / 30f };
    }

    /// <summary>Where the camera heads for fronts at <paramref name="a"/> (the player's side) and <paramref name="b"/>.</summary>
    public static (float X, float Z) CameraTarget(float a, float b)
    {
        if (b == 100f) b = a;
        var f = b - a;
        return (a + f / 2, -18.5f - Math.Clamp(MathF.Abs(f), 5, 10));
    }

    /// <summary>While a unit casts, everyone else eases toward a twentieth of their speed; when nobody casts,
    /// all run at full speed again.</summary>
    static void SlowMotion(List<CharacterCombat> team1, List<CharacterCombat> team2, List<CharacterCombat> casting, float dt)
    {
        if (casting.Count == 0)
        {
            foreach (var u in team1) u.localTimeScale = 1;
            foreach (var u in team2) u.localTimeScale = 1;
            return;
        }
        var share = Math.Clamp(3 * dt, 0, 1);
        foreach (var caster in casting)
        {
            foreach (var u in team1) Ease(u, caster, share);
            foreach (var u in team2) Ease(u, caster, share);
        }
    }

    static void Ease(CharacterCombat unit, CharacterCombat caster, float share) =>
        unit.localTimeScale = ReferenceEquals(unit, caster) ? 1 : unit.localTimeScale + (0.05f - unit.localTimeScale) * share;
}
