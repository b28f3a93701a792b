/*
 * Checks a particle system's motion, fading, particle cap, allocations, direction and automatic
 * first burst. Systems are configured inside the Scene callback; afterwards a test emits by hand
 * or lets a frame run, then inspects the live particles. Time advances by the runtime's frames of
 * 1/60 s, or by Simulate with an explicit step.
 */
using System.Numerics;
using PadHop.Engine;

namespace PadHop.Desktop.Tests;

public class ParticleSystemTests
{
    [Fact]
    public void A_burst_flies_falls_fades_and_dies()
    {
        using var t = new TestRuntime();
        ParticleSystem ps = null!;
        t.Scene(_ =>
        {
            var go = new GameObject("Boom");
            go.transform.position = new Vector3(1, 2, 0);
            ps = go.AddComponent<ParticleSystem>();
            ps.startLifetime = 0.5f;
            // With both random factors at 0 the particles share one speed, 4, and one lifetime,
            // 0.5 s, which the sums below depend on.
            ps.lifetimeRandomness = 0;
            ps.speedRandomness = 0;
            ps.startSpeed = 4;
            ps.gravityModifier = 1;
            ps.startColor = Color.red;
            ps.endColor = Color.red.WithAlpha(0);
        });
        ps.Emit(20);
        Assert.Equal(20, ps.particleCount);
        foreach (var p in ps.Particles) Assert.Equal(new Vector2(1, 2), p.position);

        t.Rt.StepFrames(15); // 0.25 s
        Assert.Equal(20, ps.particleCount);
        foreach (var p in ps.Particles)
        {
            // After 0.25 s gravity has added about -2.45 to Y. Taking that out must leave the
            // launch speed of 4, whichever direction the particle took.
            Assert.Equal(4f, Vector2.Distance(Vector2.Zero, p.velocity - new Vector2(0, -9.81f * 0.25f)), 2);
            // Half the lifetime has passed, so alpha is halfway from 1 to 0.
            Assert.Equal(0.5f, ps.ColorOf(p).a, 1);
        }
        // 31 frames make about 0.517 s. Going one frame past 0.5 s keeps rounding from leaving
        // particles alive.
        t.Rt.StepFrames(16);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Bursts_are_capped_and_steady_bursts_allocate_nothing()
    {
        using var t = new TestRuntime();
        ParticleSystem ps = null!;
        t.Scene(_ => { ps = new GameObject("Sparks").AddComponent<ParticleSystem>(); ps.maxParticles = 50; });
        ps.Emit(80);
        Assert.Equal(50, ps.particleCount);
        ps.Clear();
        // The bursts before the measurement let the buffers grow, so the loop shows the steady
        // cost alone. Its 40 particles stay under the cap of 50.
        ps.Emit(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { ps.Clear(); ps.Emit(40); ps.Simulate(0.016f); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_narrow_spread_leaves_along_the_objects_up()
    {
        using var t = new TestRuntime();
        ParticleSystem ps = null!;
        t.Scene(_ =>
        {
            var go = new GameObject("Jet");
            go.transform.rotation = -90; // up now points to +x
            ps = go.AddComponent<ParticleSystem>();
            // Speed keeps its default here, so the checks look at the direction and not at a
            // length.
            ps.spreadAngle = 0;
        });
        ps.Emit(5);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.velocity.X > 0);
            Assert.Equal(0f, p.velocity.Y, 3);
        }
    }

    [Fact]
    public void Play_on_awake_bursts_on_the_first_frame()
    {
        using var t = new TestRuntime();
        ParticleSystem ps = null!;
        // playOnAwake and burstCount are set after AddComponent, so the system must not act on
        // them before the first frame.
        t.Scene(_ => { ps = new GameObject("Unlock").AddComponent<ParticleSystem>(); ps.playOnAwake = true; ps.burstCount = 12; });
        t.Rt.Step(1f / 60f);
        Assert.Equal(12, ps.particleCount);
    }
}
