using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>
/// Emits, moves and draws particles each frame: a cycle of <see cref="Duration"/> seconds (repeated when
/// <see cref="Loop"/>) with a steady <see cref="EmissionRate"/> and bursts at times of the cycle; each
/// particle gets a lifetime, speed, size and colour from the start ranges, falls by
/// <see cref="Gravity"/>, and moves towards <see cref="EndColor"/> and <see cref="EndSize"/> (both
/// multipliers) over its life. A system that plays on start also starts again each time it is switched on;
/// switching it off clears it.
/// </summary>
public sealed class ParticleSystem : Renderer2D
{
    // A stalled frame can span many cycles of a short looping system; bursts beyond this many are dropped.
    const int MostCyclesPerFrame = 8;

    readonly List<Particle> particles = [];
    Random random = new();
    double cycleTime;
    double rateCarry;
    bool fresh;

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = [];

    public FloatRange StartLifetime { get; set; } = FloatRange.Constant(1f);
    public FloatRange StartSpeed { get; set; } = FloatRange.Constant(2f);
    public FloatRange StartSize { get; set; } = FloatRange.Constant(0.2f);
    public ColorRange StartColor { get; set; } = ColorRange.Constant(Color.White);

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>The tint a particle reaches at the end of its life (multiplies its start colour).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>The size a particle reaches at the end of its life, as a multiple of its start size.</summary>
    public float EndSize { get; set; } = 1f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float Radius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public int MaxParticles { get; set; } = 1000;

    /// <summary>The picture of a particle; null draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Makes each play pick the same random values (tests, replays).</summary>
    public int? Seed { get; set; }

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>, or the end of a cycle that does not loop
    /// and of its last particle.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Making new particles (playing, and within the cycle when not looping).</summary>
    public bool IsEmitting { get; private set; }

    public int ParticleCount => particles.Count;

    /// <summary>The default particle picture: a white dot fading out to its edge.</summary>
    public static Sprite SoftDot { get; } = MakeSoftDot();

    /// <summary>Starts a new cycle unless already playing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = IsEmitting = true;
        fresh = true;
        cycleTime = 0;
        rateCarry = 0;
        if (Seed is { } seed) random = new Random(seed);
    }

    /// <summary>Stops emitting; the particles in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = IsEmitting = false;
        if (clear) Clear();
    }

    public void Clear() => particles.Clear();

    /// <summary>Clears and plays from the start of the cycle.</summary>
    public void Restart()
    {
        Stop(clear: true);
        Play();
    }

    protected override void OnEnabled()
    {
        if (PlayOnStart) Restart();
    }

    protected override void OnDisabled() => Stop(clear: true);

    protected override void OnCloned(Behaviour original) => random = new Random();

    protected override void OnUpdate() => Simulate(Clock.DeltaTime);

    void Simulate(float dt)
    {
        if (dt < 0) dt = 0;
        var gravity = new Vector2(0, -Gravity * dt);
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (IsEmitting) EmitFor(dt);
        if (IsPlaying && !IsEmitting && particles.Count == 0) IsPlaying = false;
    }

    void EmitFor(float dt)
    {
        var from = cycleTime;
        var to = Loop ? from + dt : Math.Min(from + dt, Duration);
        foreach (var burst in Bursts)
        {
            var (first, cycles) = Playhead.Passes(from, to, burst.Time, Duration, Loop, fresh);
            for (var k = first; k < first + Math.Min(cycles, MostCyclesPerFrame); k++)
                Emit(burst.Count, (float)(to - (burst.Time + k * (double)Duration)));
        }
        rateCarry += EmissionRate * (to - from);
        var steady = (int)Math.Floor(rateCarry);
        rateCarry -= steady;
        Emit(steady, 0f);
        cycleTime = to;
        fresh = false;
        if (!Loop && cycleTime >= Duration) IsEmitting = false;
    }

    /// <summary>Emits particles born <paramref name="age"/> seconds before the end of this frame, so that a
    /// burst early in a long frame has already flown (or died) by the frame's end.</summary>
    void Emit(int count, float age)
    {
        if (count <= 0) return;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var (origin, axisX, axisY) = WorldQuads.Axes(Transform);
        age = MathF.Max(age, 0f);
        for (var n = 0; n < count && particles.Count < MaxParticles; n++)
        {
            var (position, direction) = SpawnPoint();
            if (!local)
            {
                // Into world space, without the object's scale stretching speeds.
                position = origin + axisX * position.X + axisY * position.Y;
                direction = Vector2.Normalize(Vector2.Normalize(axisX) * direction.X + Vector2.Normalize(axisY) * direction.Y);
            }
            var velocity = direction * StartSpeed.Pick(random);
            var particle = new Particle
            {
                Position = position + velocity * age,
                Velocity = velocity,
                Age = age,
                Lifetime = StartLifetime.Pick(random),
                Size = StartSize.Pick(random),
                Color = StartColor.Pick(random),
            };
            if (particle.Age < particle.Lifetime) particles.Add(particle);
        }
    }

    (Vector2 Position, Vector2 Direction) SpawnPoint()
    {
        if (Shape == ParticleShape.Circle)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var (sin, cos) = MathF.SinCos(angle);
            var outward = new Vector2(cos, sin);
            return (outward * (Radius * MathF.Sqrt(random.NextSingle())), outward);
        }
        var spread = (random.NextSingle() * 2 - 1) * ConeAngle * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(spread);
        return (new Vector2((random.NextSingle() * 2 - 1) * Radius, 0), new Vector2(-s, c));
    }

    internal override void Draw(Camera camera, DrawList list)
    {
        if (particles.Count == 0) return;
        var sprite = Sprite ?? SoftDot;
        var (origin, axisX, axisY) = WorldQuads.Axes(Transform);
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        foreach (var p in particles)
        {
            var life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
            var size = p.Size * (1 + (EndSize - 1) * life);
            var color = p.Color * Color.Lerp(Color.White, EndColor, life);
            var centre = local ? origin + axisX * p.Position.X + axisY * p.Position.Y : p.Position;
            WorldQuads.Add(list, camera, sprite, centre - new Vector2(size / 2), new Vector2(size, 0), new Vector2(0, size), false, false, color);
        }
    }

    static Sprite MakeSoftDot()
    {
        const int size = 32;
        var texture = new Texture(size, size, name: "soft-dot");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = Math.Clamp(1 - d, 0, 1);
                texture.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        return Sprite.Whole(texture, "soft-dot", size);
    }
}
