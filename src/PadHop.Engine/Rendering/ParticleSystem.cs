using System.Numerics;

namespace PadHop.Engine;

/// <summary>
/// Small CPU particle bursts (the ball's explosion, an unlock burst). <see cref="Emit"/> launches
/// particles from the object's position in random directions within <see cref="spreadAngle"/> around
/// the object's up direction; each lives <see cref="startLifetime"/> seconds, flies at
/// <see cref="startSpeed"/> world units per second, falls with <see cref="gravityModifier"/> × 9.81,
/// and blends from <see cref="startColor"/> to <see cref="endColor"/> and from
/// <see cref="startSize"/> to <see cref="startSize"/> × <see cref="endSizeMultiplier"/> over its life.
/// Particles live in world space, so moving the object does not drag them along. They advance in
/// Update with game time (or real time with <see cref="useUnscaledTime"/>); storage is fixed at
/// <see cref="maxParticles"/>, so steady bursts allocate nothing. Drawn as soft discs, or as
/// <see cref="sprite"/> when one is set.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>One live particle.</summary>
    public struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, rotation, angularVelocity;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private bool _playOnStartPending;

    public float startLifetime { get; set; } = 1f;
    /// <summary>Random extra lifetime in 0..this, per particle.</summary>
    public float lifetimeRandomness { get; set; } = 0.3f;
    public float startSpeed { get; set; } = 5f;
    /// <summary>Random speed factor: each particle flies at startSpeed × (1 − randomness·rand).</summary>
    public float speedRandomness { get; set; } = 0.5f;
    /// <summary>Diameter in world units.</summary>
    public float startSize { get; set; } = 0.2f;
    public float endSizeMultiplier { get; set; } = 0.2f;
    public Color startColor { get; set; } = Color.white;
    /// <summary>Colour at the end of a particle's life (by default the start colour faded out).</summary>
    public Color endColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Multiple of 9.81 world units / s² pulling particles down.</summary>
    public float gravityModifier { get; set; }
    /// <summary>Full angle in degrees of the cone particles leave in, around the object's up (360: all round).</summary>
    public float spreadAngle { get; set; } = 360f;
    /// <summary>Particles start at random points within this radius of the object.</summary>
    public float shapeRadius { get; set; }
    /// <summary>Random spin in degrees per second (±).</summary>
    public float spin { get; set; }
    /// <summary>How many particles <see cref="Play"/> emits.</summary>
    public int burstCount { get; set; } = 30;
    /// <summary>Emit a burst when the object first runs.</summary>
    public bool playOnAwake { get; set; }
    public bool useUnscaledTime { get; set; }
    /// <summary>Particles beyond this many are not emitted.</summary>
    public int maxParticles { get; set; } = 256;
    /// <summary>Optional picture for each particle; null draws a soft disc.</summary>
    public Sprite? sprite { get; set; }

    public int particleCount => _count;
    public bool isPlaying => _count > 0;
    public bool isEmitting => _count > 0;

    /// <summary>The live particles (read by the host's renderer).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    protected internal override void OnEnable() { if (playOnAwake) _playOnStartPending = true; }

    protected internal override void Update()
    {
        if (_playOnStartPending) { _playOnStartPending = false; Play(); }
        Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Emits a burst of <see cref="burstCount"/> particles.</summary>
    public void Play() => Emit(burstCount);

    /// <summary>Stops and removes every particle.</summary>
    public void Stop() => Clear();
    public void Clear() => _count = 0;

    /// <summary>Launches <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        int room = Math.Max(0, maxParticles - _count);
        count = Math.Min(count, room);
        if (_count + count > _particles.Length)
            Array.Resize(ref _particles, Math.Min(Math.Max(maxParticles, 1), Math.Max(_particles.Length * 2, _count + count)));
        var rnd = Runtime.Current.Random;
        var t = transform;
        var origin = new Vector2(t.position.X, t.position.Y);
        float up = (t.rotation + 90f) * Mathf.Deg2Rad;
        float half = Mathf.Clamp(spreadAngle, 0f, 360f) * 0.5f * Mathf.Deg2Rad;
        for (int i = 0; i < count; i++)
        {
            float a = up + ((float)rnd.NextDouble() * 2f - 1f) * half;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float speed = startSpeed * (1f - speedRandomness * (float)rnd.NextDouble());
            var start = origin;
            if (shapeRadius > 0)
            {
                float ra = (float)rnd.NextDouble() * MathF.Tau, rr = shapeRadius * MathF.Sqrt((float)rnd.NextDouble());
                start += new Vector2(MathF.Cos(ra), MathF.Sin(ra)) * rr;
            }
            _particles[_count++] = new Particle
            {
                position = start,
                velocity = dir * speed,
                lifetime = MathF.Max(0.01f, startLifetime + lifetimeRandomness * (float)rnd.NextDouble()),
                size = startSize,
                rotation = (float)rnd.NextDouble() * 360f,
                angularVelocity = spin * ((float)rnd.NextDouble() * 2f - 1f),
            };
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and drops the dead ones.</summary>
    public void Simulate(float dt)
    {
        if (_count == 0 || dt <= 0) return;
        var g = new Vector2(0, -9.81f * gravityModifier * dt);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += g;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.LerpUnclamped(startColor, endColor, p.age / p.lifetime);

    /// <summary>Diameter of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.size * Mathf.LerpUnclamped(1f, endSizeMultiplier, p.age / p.lifetime);
}
