/*
 * Checks particle emitters by advancing them by hand with Simulate, so that each particle count
 * follows from the seconds passed in and not from frames of the engine loop. Emitter prepares a
 * component on an inactive scene object and activates it last, which makes the first burst play
 * with the test's own settings. The loop field exists before the scene objects that a test
 * creates, and Dispose shuts it down after the test.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Particles;
using Xunit;

namespace Marrowby.Platform.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineLoop loop = new(new TestClock());

    public ParticleSystemTests() => loop.Log.ConsoleOutput = false;

    public void Dispose() => loop.Shutdown();

    /// <summary>
    /// Seed is set before setup runs, so a test may replace it. Activation must stay the last step:
    /// it starts play, and values set after it would come too late for the first burst.
    /// </summary>
    private static ParticleSystem Emitter(Vector3 at, Action<ParticleSystem>? setup = null)
    {
        var so = new SceneObject("Burst");
        so.SetActive(false);
        so.Transform.position = at;
        var particles = so.AddComponent<ParticleSystem>();
        particles.Seed = 7;
        setup?.Invoke(particles);
        so.SetActive(true);
        return particles;
    }

    [Fact]
    public void ABurstPlaysWhenEnabledIsDrawnWhereItWasBornAndDiesOut()
    {
        var burst = Emitter(new Vector3(2f, 0f, 3f), p =>
        {
            p.BurstCount = 8;
            p.StartLifetime = 0.4f;
            p.StartColor = Color.White;
            p.EndColor = Color.Black;
        });
        Assert.Equal(8, burst.ParticleCount);
        Assert.True(burst.IsAlive());

        var items = new List<RenderItem>();
        RenderQueue.Collect(burst.SceneObject.Scene!, items);
        Assert.Equal(8, items.Count(i => i.Mesh == PrimitiveMesh.Sphere));

        burst.Transform.position = new Vector3(50f, 0f, 0f);
        burst.Simulate(0.1f);
        items.Clear();
        RenderQueue.Collect(burst.SceneObject.Scene!, items);
        // Particles live in the world: moving the emitter leaves them near where they were born.
        Assert.All(items, i => Assert.True(Vector3.Distance(new Vector3(2f, 0f, 3f), i.WorldMatrix.Translation) < 1.5f));

        // Together with the 0.1 s above this makes 0.6 s, past the 0.4 s lifetime.
        burst.Simulate(0.5f);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsAlive());

        burst.Play();
        Assert.Equal(8, burst.ParticleCount);
    }

    [Fact]
    public void SpreadBurstsAndLoopsKeepTheEmitterAliveAndChildrenCount()
    {
        var loopEmitter = Emitter(Vector3.Zero, p =>
        {
            p.BurstCount = 2;
            p.Bursts = 3;
            p.Duration = 1f;
            p.Looping = true;
            p.StartLifetime = 0.2f;
        });
        Assert.Equal(2, loopEmitter.ParticleCount);
        // The first burst has died by now (0.2 s lifetime), but the 1 s cycle still has bursts to
        // come.
        loopEmitter.Simulate(0.55f);
        Assert.True(loopEmitter.IsAlive());
        for (var i = 0; i < 20; i++)
            loopEmitter.Simulate(0.1f);
        Assert.True(loopEmitter.IsAlive(false));
        // Stop ends the emission; the following 1 s outlasts the particles still in flight.
        loopEmitter.Stop();
        loopEmitter.Simulate(1f);
        Assert.False(loopEmitter.IsAlive());

        // With no particles of its own, the parent can only count as alive through its child.
        var parent = Emitter(Vector3.Zero, p => p.BurstCount = 0);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        var sparks = child.AddComponent<ParticleSystem>();
        sparks.StartLifetime = 1f;
        // Clearing the child first proves that Play on the parent is what starts it again.
        sparks.Stop(clear: true);
        parent.Play();
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
    }
}
