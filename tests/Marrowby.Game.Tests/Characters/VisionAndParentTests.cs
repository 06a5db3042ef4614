/*
 * Checks which targets a unit sees and how often it looks, and how entities are hung under a
 * parent's transform. Target gives an entity a collider in the scene and registers the pair, so a
 * physics hit can be traced back to its entity. The vision tests step frames to make a scan happen
 * and then read TargetsInSight; the parent test adds views one by one and checks after each step
 * what has been attached.
 */
using System.Numerics;
using Code.Gameplay.Parent;
using Code.Gameplay.Vision;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Marrowby.Game.Tests.Characters;

public sealed class VisionAndParentTests
{
    /// <summary>
    /// The position is set on both the entity and its scene object: the scan finds the collider,
    /// while GetClosestTarget follows the entity's own position.
    /// </summary>
    private static GameEntity Target(CharacterWorld world, int id, Vector3 position, bool alive = true, bool trigger = false, int layer = 0)
    {
        var unit = world.Unit(id, position);
        unit.isAlive = alive;
        var body = new SceneObject("Target " + id) { Layer = layer };
        body.Transform.position = position;
        var collider = body.AddComponent<SphereCollider>();
        collider.isTrigger = trigger;
        world.Colliders.Register(collider.InstanceId, unit);
        return unit;
    }

    [Fact]
    public void VisionListsTheLivingTargetsInRangeNearestFirstAndTheClosestIsPicked()
    {
        using var world = new CharacterWorld();
        // The mask 1 << 9 covers layer 9 alone, which excludes unit 7 on layer 0 although it is
        // the nearest living target. Units 4, 5 and 6 are left out as dead, a trigger and out of
        // range.
        var seer = world.Unit(1, Vector3.Zero).SetupVision(radius: 5f, interval: 0f, layer: 1 << 9);
        var near = Target(world, 2, new Vector3(0f, 0f, 2f), layer: 9);
        var far = Target(world, 3, new Vector3(-4f, 0f, 0f), layer: 9);
        Target(world, 4, new Vector3(1f, 0f, 0f), alive: false, layer: 9);
        Target(world, 5, new Vector3(0f, 0f, -1.5f), trigger: true, layer: 9);
        Target(world, 6, new Vector3(9f, 0f, 0f), layer: 9);
        Target(world, 7, new Vector3(0f, 0f, 1f), layer: 0);

        world.Frames(1);

        Assert.Equal([near.Id, far.Id], seer.TargetsInSight);
        Assert.Same(near, world.Game.GetClosestTarget(seer));

        // No frame runs from here on, so the list stays as scanned and only the choice is
        // repeated.
        near.ReplaceWorldPosition(new Vector3(0f, 0f, -4f)); // as far as the other now: the one listed first wins
        Assert.Same(near, world.Game.GetClosestTarget(seer));
        // The destroyed unit's id is still in the list; the choice has to pass over it and fall to
        // the next one.
        near.Destroy();
        Assert.Same(far, world.Game.GetClosestTarget(seer));
    }

    [Fact]
    public void AUnitScansAtItsIntervalAndKeepsItsListBetweenScans()
    {
        using var world = new CharacterWorld();
        // The mask ~0 has every bit set, so layers play no part in this test.
        var seer = world.Unit(1, Vector3.Zero).SetupVision(radius: 5f, interval: 0.5f, layer: ~0);
        world.Frames(1);
        Assert.Empty(seer.TargetsInSight);

        var target = Target(world, 2, new Vector3(0f, 0f, 2f));
        world.Frames(12); // 0.48 s of countdown since the first scan
        Assert.Empty(seer.TargetsInSight);
        // Two more frames bring the countdown to 0.56 s, past the interval of 0.5 s, and the
        // second scan finds the target.
        world.Frames(2);
        Assert.Equal([target.Id], seer.TargetsInSight);
    }

    [Fact]
    public void ChildrenHangUnderTheirParentOnceTheirViewsExist()
    {
        using var world = new CharacterWorld();
        var hand = new SceneObject("Hand");
        hand.Transform.position = new Vector3(1f, 2f, 3f);
        var tool = world.Unit(1, Vector3.Zero).SetParent(hand.Transform);
        var holder = world.Unit(2, Vector3.Zero);
        // The tool names its parent by transform, the box by entity id; the box can be attached
        // only once that entity has a transform of its own.
        var box = world.Unit(3, Vector3.Zero).AddLocalPosition(new Vector3(0f, 1f, 0f)).SetParent(holder.Id);
        world.Frames(2);
        Assert.False(tool.isParentAttached || box.isParentAttached);

        var toolView = new SceneObject("Tool");
        toolView.Transform.position = new Vector3(9f, 9f, 9f);
        tool.AddTransform(toolView.Transform);
        box.AddTransform(new SceneObject("Box").Transform);
        world.Frames(1);
        Assert.True(tool.isParentAttached);
        Assert.Same(hand.Transform, toolView.Transform.Parent);
        // Without a local position the tool lands exactly on the hand, and its earlier place at
        // (9, 9, 9) is dropped.
        Assert.Equal(new Vector3(1f, 2f, 3f), toolView.Transform.position);
        Assert.False(box.isParentAttached); // its parent has no view yet

        var holderView = new SceneObject("Holder");
        holderView.Transform.position = new Vector3(5f, 0f, 0f);
        holder.AddTransform(holderView.Transform);
        world.Frames(1);
        Assert.True(box.isParentAttached);
        // The local offset is applied under the parent: (5, 0, 0) + (0, 1, 0).
        Assert.Equal(new Vector3(5f, 1f, 0f), box.Transform.position);
    }
}
