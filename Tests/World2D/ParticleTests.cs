/*
 * Checks how many particles a ParticleSystem keeps alive as the runtime is stepped by hand. Sparks
 * builds a system fed by bursts alone, so each expected count follows from the bursts fired and
 * the one-second lifetime. Time adds up over a test, so changing one step shifts the checks after
 * it.
 */
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;
using Tests.Engine;
using static Tests.World2D.WorldTestKit;

namespace Tests.World2D;

public class ParticleTests : EngineFixture
{
    static ParticleSystem Sparks(bool loop) => new SceneObject("Sparks").AddBehaviour<ParticleSystem>(p =>
    {
        p.Loop = loop;
        p.Duration = 2f;
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.5f, 5)];
        p.StartLifetime = FloatRange.Constant(1f);
        p.Seed = 7;
    });

    [Fact]
    public void Bursts_emit_their_counts_and_particles_die_after_their_lifetime()
    {
        MainCamera();
        var sparks = Sparks(loop: false);
        // The checks fall at 0.25, 0.5, 1, 1.5 and 2 seconds. The 12 from time 0 die at 1 and the
        // 5 from 0.5 die at 1.5, yet the system plays on until its duration of 2 ends.
        Runtime.Step(0.25f);
        Assert.Equal(12, sparks.ParticleCount);
        Assert.Equal(12, FrameRenderer.Build().Quads.Count(q => q.Texture == ParticleSystem.SoftDot.Texture));
        Runtime.Step(0.25f);
        Assert.Equal(17, sparks.ParticleCount);
        Runtime.Step(0.5f);
        Assert.Equal(5, sparks.ParticleCount);
        Runtime.Step(0.5f);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.True(sparks.IsPlaying);
        Runtime.Step(0.5f);
        Assert.False(sparks.IsEmitting);
        Assert.False(sparks.IsPlaying);
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle_and_restarts_when_shown_again()
    {
        var sparks = Sparks(loop: true);
        // A long first frame: the burst at 0 has lived out its second by its end, the one at 0.5 has not.
        Runtime.Step(1.25f);
        Assert.Equal(5, sparks.ParticleCount);
        // At 2.25 seconds the second cycle is 0.25 old: its first burst has fired and the old five
        // are gone.
        Runtime.Step(1.0f);
        Assert.Equal(12, sparks.ParticleCount);

        sparks.Owner.SetActive(false);
        Assert.Equal(0, sparks.ParticleCount);
        sparks.Owner.SetActive(true);
        Runtime.Step(0.25f);
        Assert.Equal(12, sparks.ParticleCount);

        // Stop ends emission but lets live particles age: the burst due at 0.5 stays out, and the
        // 12 die at age 1.
        sparks.Stop();
        Runtime.Step(0.5f);
        Assert.Equal(12, sparks.ParticleCount);
        Assert.False(sparks.IsPlaying);
        Runtime.Step(0.6f);
        Assert.Equal(0, sparks.ParticleCount);
    }

    [Fact]
    public void The_emission_rate_spreads_particles_over_time()
    {
        var smoke = new SceneObject("Smoke").AddBehaviour<ParticleSystem>(p =>
        {
            p.EmissionRate = 8f;
            p.StartLifetime = FloatRange.Constant(10f);
            p.MaxParticles = 6;
        });
        Runtime.Step(0.25f);
        Assert.Equal(2, smoke.ParticleCount);
        Runtime.Step(0.25f);
        Assert.Equal(4, smoke.ParticleCount);
        // A full second at 8 per second would give 8; MaxParticles holds the count at 6.
        Runtime.Step(0.5f);
        Assert.Equal(6, smoke.ParticleCount);
    }
}
