/*
 * Drives particle effects through a headless host, with no drawing, and reads the live particles
 * straight from each effect's swarm. HostWith builds the scene with one effect of 40 particles
 * that live for one second; a test then plays it, steps the host's time and looks at counts,
 * positions or velocities. Particles move only when the host advances, so whatever is read
 * straight after Play is the state at emission. The seed given to the host decides the random
 * spread.
 */
using System.Numerics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Rendering;

public class ParticleTests
{
    static readonly Vector3 Origin = new(1f, 2f, 3f);

    /// <summary>
    /// Builds a host whose scene holds one effect at Origin, with an optional Sparkle child of five
    /// particles. The effect is created inside the scene callback, which has to run during the
    /// host's construction for the out value to be set.
    /// </summary>
    static TemporaryHeadlessHost HostWith(ParticleStyle style, out ParticleEffect effect, ulong seed = 1, bool withChild = false)
    {
        ParticleEffect? made = null;
        var host = new TemporaryHeadlessHost(scene =>
        {
            var o = new SceneObject("Effect");
            o.transform.localPosition = Origin;
            made = o.AddComponent(new ParticleEffect { style = style, count = 40, lifetime = 1f, speed = 4f, size = 0.2f });
            if (withChild)
            {
                var child = new SceneObject("Child");
                child.AddComponent(new ParticleEffect { style = ParticleStyle.Sparkle, count = 5 });
                child.transform.SetParent(o.transform, keepWorld: false);
            }
            scene.Add(o);
        }, seed);
        effect = made!;
        return host;
    }

    [Theory]
    [InlineData(ParticleStyle.Burst)]
    [InlineData(ParticleStyle.Confetti)]
    [InlineData(ParticleStyle.Sparkle)]
    public void Play_emits_at_the_object_and_the_effect_ends_with_its_last_particle(ParticleStyle style)
    {
        using var t = HostWith(style, out var effect);
        effect.Play();
        Assert.True(effect.isPlaying);
        Assert.Equal(40, effect.liveParticles);
        Assert.All(effect.swarm.live.ToArray(), p => Assert.Equal(Origin, p.position));

        // Halfway through the one-second lifetime some particles must be left; the further 0.6 s
        // brings the total to 1.1 s, past the end of the last one.
        t.Seconds(0.5);
        Assert.True(effect.liveParticles > 0);
        Assert.All(effect.swarm.live.ToArray(), p => Assert.NotEqual(Origin, p.position));

        t.Seconds(0.6);
        Assert.Equal(0, effect.liveParticles);
        Assert.False(effect.isPlaying);
    }

    [Fact]
    public void Confetti_shoots_up_then_falls_while_a_burst_has_no_gravity()
    {
        using var confetti = HostWith(ParticleStyle.Confetti, out var c);
        using var burst = HostWith(ParticleStyle.Burst, out var b);
        // Confetti is measured at 1.5 s, so the default one second would leave no particles to
        // average. The lifetime is set before Play so that it applies to the ones emitted.
        c.lifetime = 3f;
        c.Play();
        b.Play();
        Assert.True(MeanVelocity(c).Y > 0, "confetti starts upward");
        float burstStart = MeanVelocity(b).Y;

        confetti.Seconds(1.5);
        // The burst keeps its one-second lifetime, so it is sampled at 0.5 s while particles
        // remain.
        burst.Seconds(0.5);
        Assert.True(MeanVelocity(c).Y < 0, "confetti falls after a second and a half");
        // Drag slows a burst down but nothing pulls it: its mean vertical speed shrinks toward zero, it does not turn negative.
        Assert.True(Math.Abs(MeanVelocity(b).Y) <= Math.Abs(burstStart) + 1e-4f);
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles()
    {
        using var one = HostWith(ParticleStyle.Confetti, out var a, seed: 7);
        using var two = HostWith(ParticleStyle.Confetti, out var b, seed: 7);
        using var other = HostWith(ParticleStyle.Confetti, out var c, seed: 8);
        foreach (var e in new[] { a, b, c }) e.Play();
        one.Frames(20);
        two.Frames(20);
        other.Frames(20);
        // The arrays are compared element by element, so the order of the particles has to match
        // as well as their values.
        Assert.Equal(a.swarm.live.ToArray(), b.swarm.live.ToArray());
        Assert.NotEqual(a.swarm.live.ToArray(), c.swarm.live.ToArray());
    }

    [Fact]
    public void Stop_clears_and_paused_time_freezes_the_particles()
    {
        using var t = HostWith(ParticleStyle.Burst, out var effect);
        effect.Play();
        t.Frames(3);
        t.host.clock.timeScale = 0f;
        // ToArray takes a copy; the live view itself would follow later changes and make the
        // comparison meaningless.
        var frozen = effect.swarm.live.ToArray();
        t.Frames(10);
        Assert.Equal(frozen, effect.swarm.live.ToArray());

        effect.Stop();
        Assert.False(effect.isPlaying);
        Assert.Equal(0, effect.liveParticles);
    }

    [Fact]
    public void Play_with_children_also_plays_the_effects_below_and_an_inactive_effect_emits_nothing()
    {
        using var t = HostWith(ParticleStyle.Burst, out var effect, withChild: true);
        var child = t.scene.Find("Child")!.GetComponent<ParticleEffect>()!;
        effect.Play(withChildren: false);
        Assert.Equal(0, child.liveParticles);
        effect.Play();
        Assert.Equal(5, child.liveParticles);
        // The second Play adds 40 to the 40 already alive instead of restarting the effect.
        Assert.Equal(80, effect.liveParticles);

        child.gameObject.SetActive(false);
        // Stop clears the five particles from the earlier play, so the zero below shows that Play
        // emitted nothing while inactive.
        child.Stop();
        child.Play();
        Assert.Equal(0, child.liveParticles);
    }

    [Fact]
    public void An_effect_with_room_made_for_several_plays_plays_them_at_once_without_allocating()
    {
        using var t = HostWith(ParticleStyle.Confetti, out var effect);
        // One play and stop come before the measurement, so anything allocated only on first use
        // is not counted.
        effect.Play();
        effect.Stop();
        effect.MakeRoom(3);

        // The counter covers this thread alone. Nothing but the plays may sit between the two
        // readings, which is why the assertions wait until after them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) effect.Play();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Three plays of 40 must all be alive, so zero bytes cannot come from particles being
        // dropped.
        Assert.Equal(120, effect.liveParticles);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Needs at least one live particle: with none, the division by zero gives NaN and every
    /// comparison on it is false.
    /// </summary>
    static Vector3 MeanVelocity(ParticleEffect e)
    {
        var live = e.swarm.live.ToArray();
        return live.Aggregate(Vector3.Zero, (sum, p) => sum + p.velocity) / live.Length;
    }
}
