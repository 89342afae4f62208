/*
 * Plays particle bursts on a hand-driven clock and checks their motion, fading, ending and
 * repeatability. The shared setup removes the variation in lifetime, so the particles age in step
 * and their state at a given time can be worked out. The tests also fix that a burst follows game
 * time, restarts cleanly on a second Play and draws nothing from the runtime's random source.
 */
using System.Numerics;
using Tallygrid.Engine.UI;
using static Tallygrid.Engine.Tests.UI.UiFixture;

namespace Tallygrid.Engine.Tests.UI;

public class ParticleBurstTests
{
    /// <summary>
    /// With a lifetime of 0.5 s, alpha going from 1 to 0 and size from 20 to 0, the half-way state
    /// is alpha 0.5 and size 10. Each call builds a canvas of its own.
    /// </summary>
    private static ParticleBurst Burst(Runtime runtime) =>
        Box(Canvas(runtime).GameObject, "Burst", 100, 100, 10, 10).AddComponent<ParticleBurst>(b =>
        {
            b.Count = 12;
            b.Lifetime = 0.5f;
            b.LifetimeVariance = 0f;
            b.StartColor = Color.White;
            b.EndColor = Color.White.WithAlpha(0f);
            b.StartSize = 20;
            b.EndSize = 0;
        });

    [Fact]
    public void A_burst_plays_its_particles_out_and_ends_after_its_lifetime()
    {
        using var runtime = NewRuntime();
        var burst = Burst(runtime);
        var finished = 0;
        burst.OnFinished.AddListener(() => finished++);
        Assert.False(burst.IsPlaying);

        burst.Play();
        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.Particles.Count);
        Assert.All(burst.Particles, p => Assert.Equal(Vector2.Zero, p.Position));
        // Keeps the launch velocities, which the checks after the flight compare against.
        var start = burst.Particles.ToArray();

        // 0.25 s: half way, half faded and half the size, each moved and pulled down by gravity.
        for (var i = 0; i < 25; i++)
        {
            runtime.Tick(0.01f);
        }

        Assert.Equal(12, burst.Particles.Count);
        for (var i = 0; i < start.Length; i++)
        {
            var p = burst.Particles[i];
            // Position under constant gravity is v * t + g * t * t / 2 at t = 0.25. The tolerance
            // below leaves room for the error of moving in 25 small steps.
            var expected = start[i].Velocity * 0.25f + 0.5f * burst.Gravity * 0.25f * 0.25f;
            Assert.Equal(0.5f, p.Color.a, 2);
            Assert.Equal(10f, p.Size, 1);
            Assert.Equal(burst.Gravity.Y * 0.25f, p.Velocity.Y - start[i].Velocity.Y, 1);
            Assert.True(Vector2.Distance(expected, p.Position) < 0.1f, $"at {p.Position}, expected {expected}");
        }

        // Together with the first 25 ticks this makes 0.51 s, one tick past the lifetime, so
        // rounding in the summed time cannot leave particles alive.
        for (var i = 0; i < 26; i++)
        {
            runtime.Tick(0.01f);
        }

        Assert.False(burst.IsPlaying);
        Assert.Empty(burst.Particles);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Stopped_game_time_freezes_the_burst_and_a_replay_starts_afresh()
    {
        using var runtime = NewRuntime();
        var burst = Burst(runtime);
        burst.Play();
        runtime.Time.TimeScale = 0f;
        // A full second of ticks is twice the lifetime, so a burst on unscaled time would be over.
        for (var i = 0; i < 100; i++)
        {
            runtime.Tick(0.01f);
        }

        Assert.True(burst.IsPlaying);
        Assert.All(burst.Particles, p => Assert.Equal(0f, p.Age));

        runtime.Time.TimeScale = 1f;
        // Ages the particles first, so the zero ages and the count of 12 after Play show a
        // replacement and not an addition.
        runtime.Tick(0.1f);
        burst.Play();
        Assert.Equal(12, burst.Particles.Count);
        Assert.All(burst.Particles, p => Assert.Equal(0f, p.Age));
        burst.Stop();
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void A_burst_leaves_the_game_random_source_alone_and_repeats_with_its_seed()
    {
        // A draw from this source throws, so a burst that used it would fail in Play.
        using var runtime = new Runtime(random: new RefusingRandom());
        var first = Burst(runtime);
        var second = Burst(runtime);
        first.Play();
        second.Play();
        // Neither burst sets a seed, so both run on the default one and must launch with the same
        // velocities in the same order.
        Assert.Equal(first.Particles.Select(p => p.Velocity), second.Particles.Select(p => p.Velocity));
    }

    private sealed class RefusingRandom : Platform.IRandom
    {
        public int Next(int maxExclusive) => throw new InvalidOperationException("the game's random source was used");

        /// <summary>
        /// Forwards to the overload that throws, so both forms refuse.
        /// </summary>
        public int Next(int min, int maxExclusive) => Next(maxExclusive);
    }
}
