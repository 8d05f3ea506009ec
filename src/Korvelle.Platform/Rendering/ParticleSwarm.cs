using System.Numerics;
using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Rendering;

/// <summary>
/// The particles of one effect and their motion. Every random draw happens at emission, in a fixed order, so a seeded
/// run replays exactly. Bursts fly out in all directions and slow down; confetti shoots up, falls under gravity and
/// flutters; sparkles drift slowly upward.
/// </summary>
public sealed class ParticleSwarm
{
    public const float ConfettiGravity = -4.5f;
    const float BurstDrag = 3f;
    const float ConfettiDrag = 1.2f;
    const float SparkleRise = 0.6f;

    Particle[] _particles = Array.Empty<Particle>();

    public int liveCount { get; private set; }
    public ReadOnlySpan<Particle> live => _particles.AsSpan(0, liveCount);

    /// <summary>Makes the buffer hold at least <paramref name="particles"/>, so emitting up to that many alive at once allocates nothing.</summary>
    public void Reserve(int particles)
    {
        if (particles > _particles.Length) Array.Resize(ref _particles, particles);
    }

    /// <summary>Adds <paramref name="count"/> particles at <paramref name="origin"/>; the buffer grows only when it must.</summary>
    public void Emit(ParticleStyle style, Vector3 origin, int count, float speed, float size, float lifetime, int colorCount, RandomSource random)
    {
        if (count <= 0 || !(lifetime > 0f)) return;
        if (liveCount + count > _particles.Length) Array.Resize(ref _particles, Math.Max(liveCount + count, _particles.Length * 2));
        for (int i = 0; i < count; i++)
        {
            var direction = style switch
            {
                ParticleStyle.Confetti => UpwardCone(random),
                _ => OnSphere(random),
            };
            float pace = style switch
            {
                ParticleStyle.Confetti => random.Range(0.7f, 1.3f),
                ParticleStyle.Sparkle => random.Range(0.1f, 0.3f),
                _ => random.Range(0.6f, 1f),
            };
            _particles[liveCount++] = new Particle
            {
                position = origin,
                velocity = direction * (speed * pace),
                lifetime = lifetime * random.Range(0.75f, 1f),
                size = size * random.Range(0.8f, 1.2f),
                colorIndex = colorCount > 1 ? random.Range(0, colorCount) : 0,
                spin = random.Range(0f, MathF.Tau),
                spinRate = random.Range(-6f, 6f),
                flip = random.Range(0f, MathF.Tau),
            };
        }
    }

    /// <summary>Moves every particle on by <paramref name="dt"/> seconds and drops those whose life is over.</summary>
    public void Step(ParticleStyle style, float dt)
    {
        if (!(dt > 0f)) return;
        float drag = style switch
        {
            ParticleStyle.Confetti => MathF.Exp(-ConfettiDrag * dt),
            ParticleStyle.Burst => MathF.Exp(-BurstDrag * dt),
            _ => 1f,
        };
        var gravity = style switch
        {
            ParticleStyle.Confetti => new Vector3(0, ConfettiGravity * dt, 0),
            ParticleStyle.Sparkle => new Vector3(0, SparkleRise * dt, 0),
            _ => Vector3.Zero,
        };
        int w = 0;
        for (int r = 0; r < liveCount; r++)
        {
            var p = _particles[r];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = p.velocity * drag + gravity;
            p.position += p.velocity * dt;
            p.spin += p.spinRate * dt;
            p.flip += 5f * dt;
            _particles[w++] = p;
        }
        liveCount = w;
    }

    public void Clear() => liveCount = 0;

    static Vector3 OnSphere(RandomSource random)
    {
        float y = random.Range(-1f, 1f);
        float a = random.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(Math.Max(0f, 1f - y * y));
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }

    static Vector3 UpwardCone(RandomSource random)
    {
        float y = random.Range(0.55f, 1f);
        float a = random.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(Math.Max(0f, 1f - y * y));
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }
}
