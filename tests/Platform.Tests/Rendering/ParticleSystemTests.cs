/*
 * Drives a particle system by stepping an engine in fixed frames of a fiftieth of a second, then
 * checks how many particles live, where they are and what quads they draw. Make builds the engine
 * and the configured system, and Run turns seconds into engine steps. Time moves through those
 * steps alone, with no real clock, so the expected counts follow from rate, lifetime and pool
 * size.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private const float Frame = 1f / 50f;

    private static (Engine, ParticleSystem) Make(Action<ParticleSystem> init)
    {
        var engine = new Engine(3) { RethrowExceptions = true };
        ParticleSystem ps = new GameObject(engine, "fx").AddComponent(init);
        return (engine, ps);
    }

    private static void Run(Engine engine, float seconds)
    {
        // Rounded, because a quotient such as 0.1 / 0.02 may land just under 5 and a plain cast
        // would then lose a step.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
            engine.Step(Frame);
    }

    [Fact]
    public void OneShotBurstLivesItsLifetimeThenTheSystemStops()
    {
        var (engine, ps) = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 12));
            p.StartLifetime = 1f;
        });

        Run(engine, 0.1f);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsEmitting);

        // Time is now 1.1 s, past both the 0.5 s duration and the 1 s lifetime of the burst.
        Run(engine, 1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void RateEmitsPerSecondUpToThePool()
    {
        var (engine, ps) = Make(p =>
        {
            p.RateOverTime = 50f;
            p.StartLifetime = 10f;
            p.MaxParticles = 200;
        });

        // No particle dies within these 6 s, as each lives 10 s. So the first second gives about
        // 50, and the later 300 or so are cut to the pool's 200.
        Run(engine, 1f);
        Assert.InRange(ps.ParticleCount, 49, 51);

        Run(engine, 5f);
        Assert.Equal(200, ps.ParticleCount);
    }

    [Fact]
    public void GravityPullsAndStopWithClearEmpties()
    {
        var (engine, ps) = Make(p =>
        {
            p.RateOverTime = 0f;
            p.StartSpeed = 0f;
            p.Gravity = new Vector2(0f, -10f);
            p.StartLifetime = 5f;
        });
        ps.Emit(3);

        Run(engine, 1f);
        // With g = 10 and t = 1 the exact fall is 5. Adding it up in 50 steps gives 4.9 or 5.1,
        // depending on whether position or speed moves first, so a range is checked.
        Assert.InRange(ps.Bounds.Center.Y, -5.6f, -4.4f); // ½·g·t²

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void ColourRunsFromStartToEndOverLife()
    {
        var (engine, ps) = Make(p =>
        {
            p.RateOverTime = 0f;
            p.StartLifetime = 1f;
            p.StartColor = Color.White;
            p.EndColor = new Color(1f, 0f, 0f, 0f);
        });
        ps.Emit(1);
        Run(engine, 0.5f);
        var rec = new GeometryRecorder();

        ps.BuildGeometry(rec);

        // At half its life, green and alpha have both gone halfway from 1 to 0.
        Color c = Assert.Single(rec.Quads).Vertices[0].Color;
        Assert.Equal(0.5f, c.G, 1);
        Assert.Equal(0.5f, c.A, 1);
        Assert.Same(BuiltinTextures.SoftDisc, rec.Quads[0].Texture);
    }

    [Fact]
    public void SteadyEmissionAllocatesNothing()
    {
        var (engine, ps) = Make(p =>
        {
            p.RateOverTime = 100f;
            p.StartLifetime = 0.5f;
            p.MaxParticles = 80;
        });
        // Warms up before measuring: first-use allocations happen here, and the count settles near
        // 100 × 0.5 = 50, under the pool of 80. The sink is also made before the first reading.
        Run(engine, 1f);
        var rec = new CountingSink();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            engine.Step(Frame);
            ps.BuildGeometry(rec);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rec.Quads > 0);
    }

    /// <summary>
    /// Counts quads without storing them, since a sink that kept them would itself allocate and
    /// spoil the measurement.
    /// </summary>
    private sealed class CountingSink : IGeometrySink
    {
        public int Quads;

        public void AddQuad(Texture texture, in GeometryVertex a, in GeometryVertex b, in GeometryVertex c, in GeometryVertex d) => Quads++;

        public void AddTriangles(Texture texture, ReadOnlySpan<GeometryVertex> vertices, ReadOnlySpan<int> indices) { }
    }
}
