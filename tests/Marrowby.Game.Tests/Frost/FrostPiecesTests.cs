/*
 * Tests two frost components on hand-built scene objects instead of the running game. One turns
 * box colliders into global shader arrays; the other moves a collider holder between a warm and a
 * frozen height. Both tests call the component directly, then read back the graphics globals or
 * the holder's local position. The animated move also needs the loop stepped by hand before its
 * end height can be checked.
 */
using System.Numerics;
using Code.Gameplay.Environment.Behaviours;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Particles;
using Marrowby.Platform.Physics;
using Xunit;

namespace Marrowby.Game.Tests.Frost;

public sealed class FrostPiecesTests
{
    [Theory]
    [InlineData(7, 5)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void TheFrostShadersGetAtMostFiveBoxesAndZerosForTheRest(int sources, int active)
    {
        var loop = new EngineLoop(new TestClock());
        var controller = new SceneObject("Frost").AddComponent<FrostShaderControllerDraft>();
        for (var i = 0; i < sources; i++)
        {
            var box = new SceneObject("Box " + i);
            box.Transform.position = new Vector3(i, 0, 0);
            box.Transform.localScale = new Vector3(2, 1, -1);
            var collider = box.AddComponent<BoxCollider>();
            collider.Size = new Vector3(1, 2, 3);
            // List order decides who gets a slot: of seven sources, boxes 0 to 4 are published and
            // 5 and 6 are dropped.
            controller.frostSources.Add(collider);
        }
        controller.Publish(loop.Graphics);

        Assert.Equal(active, loop.Graphics.GetGlobalFloat(FrostShaderControllerDraft.ActiveBoxCount));
        var centers = loop.Graphics.GetGlobalVectorArray(FrostShaderControllerDraft.BoxCenters).ToArray();
        var sizes = loop.Graphics.GetGlobalVectorArray(FrostShaderControllerDraft.BoxSizes).ToArray();
        Assert.Equal(5, centers.Length);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(i < active ? new Vector4(i, 0, 0, 0) : Vector4.Zero, centers[i]);
            // Half extents are size times scale over two, with the sign kept: (1·2, 2·1, 3·-1) / 2
            // gives (1, 1, -1.5).
            Assert.Equal(i < active ? new Vector4(1f, 1f, -1.5f, 0f) : Vector4.Zero, sizes[i]);
        }
    }

    [Fact]
    public void DefrostObjectsMoveOnceEachWaySparkingOnlyWhenAnimated()
    {
        var loop = new EngineLoop(new TestClock());
        using var tasks = Marrowby.Platform.Tasks.MainLoopBinding.Attach(loop);
        var root = new SceneObject("Defrost");
        var holder = new SceneObject("Colliders");
        holder.Transform.SetParent(root.Transform);
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // Cleared first, so particles found alive later can only come from the animator.
        sparks.Stop(true, clear: true);
        var animator = root.AddComponent<DefrostAnimator>();
        animator.collidersHolder = holder.Transform;
        animator.sparkParticle = sparks;
        animator.warmingYPosition = -0.5f;
        animator.freezeYPosition = 0f;

        animator.AnimateWarming(true);
        Assert.True(animator.IsWarmed);
        Assert.Equal(-0.5f, holder.Transform.localPosition.Y);
        Assert.False(sparks.IsAlive());

        animator.AnimateFreezing(true);
        Assert.Equal(0f, holder.Transform.localPosition.Y);
        animator.AnimateFreezing(true);
        Assert.False(animator.IsWarmed);

        animator.AnimateWarming(false);
        Assert.True(sparks.IsAlive());
        // Sixty steps of 1/30 s give the move two seconds to finish.
        for (var i = 0; i < 60; i++)
            loop.Step(1.0 / 30);
        Assert.Equal(-0.5f, holder.Transform.localPosition.Y, 3);
    }
}
