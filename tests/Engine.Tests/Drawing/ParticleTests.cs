/*
 * Checks particle bursts, looping emission and repeatability by stepping a headless host and
 * counting particles or reading their circle commands. Make gives all tests the same system with a
 * fixed lifetime, so the number of steps decides exactly who is still alive. Play must be called
 * by the test; making the system does not start the burst that is checked.
 */
using System.Numerics;

namespace QuillonDrift.Engine.Tests.Drawing;

public class ParticleTests
{
    /// <summary>
    /// Equal lifetime bounds take chance out of the lifespan; only the motion stays random.
    /// </summary>
    private static ParticleSystem Make()
    {
        var ps = new GameObject("fx") { position = new Vector3(0, 1, 0) }.AddComponent<ParticleSystem>();
        ps.burstCount = 12;
        ps.startLifetimeMin = 0.5f;
        ps.startLifetimeMax = 0.5f;
        ps.startSpeedMin = 1f;
        ps.startSpeedMax = 2f;
        ps.gravity = new Vector2(0, -20f);
        ps.duration = 0.1f;
        return ps;
    }

    private static Vector2[] Circles() =>
        TestWorld.Collect().Commands.Where(c => c.Kind == DrawKind.Circle).Select(c => c.Position).ToArray();

    [Fact]
    public void Burst_falls_fades_and_stops_after_its_lifetime()
    {
        ParticleSystem? ps = null;
        using var host = TestWorld.Start(() => ps = Make());
        ps!.Play();
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);
        host.Step(15); // 0.25 s
        var mid = TestWorld.Collect().Commands.Where(c => c.Kind == DrawKind.Circle).ToArray();
        Assert.Equal(12, mid.Length);
        // At 0.25 s gravity has pulled about 0.5 × 20 × 0.0625 = 0.63 units, more than the 0.5
        // that the fastest particle can climb. Half the lifetime is gone, hence an alpha around
        // the middle.
        Assert.All(mid, c => Assert.True(c.Position.Y < 1f, "gravity pulls every particle below its start"));
        Assert.All(mid, c => Assert.InRange(c.Color.a, 0.3f, 0.7f));
        // 35 steps make about 0.58 s, just past the 0.5 s lifetime.
        host.Step(20);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        Assert.Empty(Circles());
    }

    [Fact]
    public void Same_seed_same_particles()
    {
        // The positions are copied to an array before the host is disposed, so the two runs can be
        // compared afterwards.
        Vector2[] Run()
        {
            ParticleSystem? ps = null;
            using var host = TestWorld.Start(() => ps = Make(), seed: 42);
            ps!.Play();
            host.Step(5);
            return Circles();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Looping_rate_keeps_emitting_until_stopped()
    {
        ParticleSystem? ps = null;
        using var host = TestWorld.Start(() =>
        {
            ps = Make();
            ps.burstCount = 0;
            ps.rateOverTime = 60f;
            ps.loop = true;
            ps.duration = 0.2f;
        });
        ps!.Play();
        host.Step(60);
        Assert.True(ps.isEmitting);
        Assert.InRange(ps.particleCount, 25, 35); // ~0.5 s worth alive at 60/s
        ps.Stop();
        // Stopping ends emission only; these 0.67 s let the particles already alive run out.
        host.Step(40);
        Assert.True(ps.isStopped);
    }
}
