/*
 * Builds the game entity of a resource pile from its config and its snapshot, and supplies the
 * snapshot for a pile that has no saved state. The scene entity obtains a snapshot first, then
 * passes it in with the config guid and its position. Availability is not set here:
 * UpdateResourcePileAvailabilitySystem works it out from the components added.
 */
using System.Numerics;
using Code.Gameplay.ResourcePile.Services;
using Code.Gameplay.ResourcePile.Snapshots;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ResourcePile.Factory;

public interface IResourcePileFactory
{
    GameEntity CreateResourcePile(string guid, ResourcePileSnapshot snapshot, Vector3 position);

    ResourcePileSnapshot CreateDefaultSnapshot(string sceneEntityGuid);
}

public sealed class ResourcePileFactory : IResourcePileFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IResourcePileConfigsService _configs;

    public ResourcePileFactory(IEntityFactory entityFactory, IResourcePileConfigsService configs)
    {
        _entityFactory = entityFactory;
        _configs = configs;
    }

    public GameEntity CreateResourcePile(string guid, ResourcePileSnapshot snapshot, Vector3 position)
    {
        // An unknown guid throws before the entity is made, so no half-built pile stays behind.
        var config = _configs.GetResourcePileConfig(guid)
            ?? throw new InvalidOperationException($"[ResourcePileFactory] No resource pile config has the guid {guid}.");
        var pile = _entityFactory.Game();
        pile.isResourcePile = true;
        pile.AddResourcePileConfigGuid(guid);
        pile.AddResourcePileLastClaimedUnixTime(snapshot.LastClaimedUnixTime);
        pile.AddScatterRadius(config.BurstScatterRadius);
        pile.AddWorldPosition(position);
        return pile;
    }

    /// <summary>
    /// A last claim of 0 means never claimed: the availability system takes any value below 1 as
    /// cooled down.
    /// </summary>
    public ResourcePileSnapshot CreateDefaultSnapshot(string sceneEntityGuid) => new(sceneEntityGuid, 0);
}
