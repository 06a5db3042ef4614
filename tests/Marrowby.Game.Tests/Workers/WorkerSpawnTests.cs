/*
 * Drives a spawner frame by frame through the customers fixture, then reads the outcome from the
 * worker group and the log. One test starts the spawner by request, as a station does, and the
 * other clears its paused flag directly.
 */
using System.Numerics;
using Code.Gameplay.Workers;
using Marrowby.Game.Tests.Customers;
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Workers;

/// <summary>A work station's spawner brings its worker once started, made from the worker config of its type.</summary>
public sealed class WorkerSpawnTests
{
    [Fact]
    public void A_started_worker_spawner_places_one_worker_of_its_type_after_its_cooldown_and_no_more()
    {
        var world = new CustomersFixture();
        var spawner = world.WorkerSpawner(WorkerTypeId.Cook, cooldown: 1f);
        var workers = world.Game.GetGroup(GameMatcher.Worker);
        // These frames pass before the start request and leave the group empty, so the worker
        // found later comes from starting the spawner and not from its cooldown running out by
        // itself.
        world.Frames(20);
        Assert.Equal(0, workers.count);

        // What a built station does: it starts its spawner.
        world.Request().AddStartSpawnerRequest(spawner.Id);
        world.Frames(2);
        var worker = Assert.Single(workers.GetEntities());
        Assert.Equal(WorkerTypeId.Cook, worker.WorkerTypeId);
        Assert.Equal(spawner.Id, worker.SpawnedBySpawnerId);
        Assert.Equal(3, worker.InventoryCapacity);
        Assert.Equal(2.5f, worker.MovementSpeed);
        Assert.Equal(new Vector3(-2, 0, 10.5f), worker.WorldPosition);
        Assert.True(worker.isPathfindingMovement && worker.isAlive && worker.isInventoryOwner);
        // Two frames were enough for the first worker; thirty more without a second one show that
        // the spawner does not keep producing.
        world.Frames(30);
        Assert.Equal(1, workers.count);
    }

    [Theory]
    [InlineData(WorkerTypeId.Unknown)]
    [InlineData(WorkerTypeId.Maid)]
    public void A_worker_type_without_a_config_brings_no_worker_and_is_reported_once(WorkerTypeId type)
    {
        var world = new CustomersFixture();
        var spawner = world.WorkerSpawner(type, cooldown: 0f);
        spawner.SpawnerPaused = false;
        // The single log match below covers all ten frames, so a report repeated on each frame
        // would fail the test.
        world.Frames(10);
        Assert.Equal(0, world.Game.GetGroup(GameMatcher.Worker).count);
        Assert.Single(world.Log, l => l.Contains($"No worker config for type {type}", StringComparison.Ordinal));
    }
}
