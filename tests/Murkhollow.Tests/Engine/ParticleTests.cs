/*
 * Verifies emission, lifetime, repeatability and pooling of ParticleSystem by stepping Simulate
 * directly, with no host or frames. Make builds a system that plays without a call to Play, and a
 * test's setup action then overrides its settings. Expected counts come from rate times time plus
 * bursts, less the particles that have outlived their lifetime.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Engine;

public class ParticleTests
{
    private static ParticleSystem Make(Action<ParticleSystem> setup = null)
    {
        new EngineRuntime();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        // Longer than the simulated time of the tests that keep it, so there the count equals what
        // was emitted. It is set before setup runs, so a test can still shorten it.
        ps.StartLifetime = 10f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Rate_and_bursts_emit_per_cycle_and_clear_then_play_restarts_cleanly()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 10f;
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        Assert.True(ps.IsPlaying);
        for (int i = 0; i < 10; i++)
        {
            ps.Simulate(0.1f);
        }

        // 10 a second for 1 second, plus the burst of 5 at 0.5.
        Assert.Equal(15, ps.ParticleCount);
        ps.Simulate(0.6f);
        // 0.6 seconds add 6, and the burst of the second cycle falls due at 1.5, adding 5: 15 + 6
        // + 5 = 26.
        Assert.Equal(26, ps.ParticleCount);

        ps.Stop();
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        ps.Play();
        ps.Simulate(0.5f);
        // 5 by rate and 5 from the burst at 0.5, which shows that the cycle time restarted from
        // zero.
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_particles_die_out()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 20f;
            p.StartLifetime = 0.5f;
        });
        ps.Simulate(0.5f);
        int before = ps.ParticleCount;
        Assert.True(before > 0);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // The oldest particles pass their 0.5 seconds while nothing replaces them. The next step
        // brings the time since Stop to 0.6, more than the youngest can live.
        ps.Simulate(0.1f);
        Assert.True(ps.ParticleCount < before);
        ps.Simulate(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void One_shot_system_stops_playing_when_its_cycle_and_particles_are_done()
    {
        var ps = Make(p =>
        {
            p.Looping = false;
            p.EmissionRate = 0f;
            p.Duration = 0.2f;
            p.StartLifetime = 0.3f;
            p.MaxParticles = 4;
            p.Bursts.Add(new ParticleBurst(0f, 10));
        });
        ps.Simulate(0.1f);
        // The burst asks for 10 but MaxParticles caps it at 4.
        Assert.Equal(4, ps.ParticleCount);
        // At 0.25 the 0.2 second cycle is over, but particles born at the start live until about
        // 0.3, so the system still counts as playing.
        ps.Simulate(0.15f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        ps.Simulate(0.3f);
        ps.Simulate(0.01f);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_gravity_pulls_them()
    {
        Vector3[] Run()
        {
            // Seeding before the system is built makes both runs draw the same random numbers.
            Random.InitState(1234);
            var ps = Make(p =>
            {
                p.EmissionRate = 0f;
                p.StartSpeed = new MinMax(1f, 3f);
                p.Gravity = new Vector3(0, -10, 0);
                p.Bursts.Add(new ParticleBurst(0f, 8));
            });
            ps.Simulate(0.5f);
            return Enumerable.Range(0, ps.ParticleCount).Select(i => ps[i].Position).ToArray();
        }

        var a = Run();
        var b = Run();
        Assert.Equal(8, a.Length);
        Assert.Equal(a, b);
        Assert.Contains(a, p => p.Y < 0f);
    }

    [Fact]
    public void Hiding_a_pooled_effect_drops_its_particles_and_showing_it_plays_afresh()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 6));
        });
        ps.Simulate(0.1f);
        Assert.Equal(6, ps.ParticleCount);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Activation alone restarts the system from time zero, so the burst fires again and gives
        // 6, with none left over from before.
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        ps.Simulate(0.1f);
        Assert.Equal(6, ps.ParticleCount);
    }
}
