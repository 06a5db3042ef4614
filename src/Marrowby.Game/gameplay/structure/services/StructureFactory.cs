using System.Numerics;
using Code.Gameplay.Structure.Snapshots;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Structure.Services;

public interface IStructureFactory
{
    GameEntity CreateStructure(string guid, StructureSnapshot snapshot, Vector3 position);

    StructureSnapshot CreateDefaultSnapshot(string sceneEntityGuid);
}

/// <summary>Gives each kind of structure its components, with its saved state.</summary>
public sealed class StructureFactory : IStructureFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IStructureConfigsService _configs;

    public StructureFactory(IEntityFactory entityFactory, IStructureConfigsService configs)
    {
        _entityFactory = entityFactory;
        _configs = configs;
    }

    public GameEntity CreateStructure(string guid, StructureSnapshot snapshot, Vector3 position)
    {
        var config = _configs.GetStructureConfig(guid);
        var structure = _entityFactory.Game();
        structure.isStructure = true;
        structure.isBuilt = snapshot.IsBuilt;
        structure.AddStructureTypeId(config?.StructureTypeId ?? StructureTypeId.Unknown);
        structure.AddStructureGuid(guid);
        structure.AddBuildDuration(_configs.GetEffectiveBuildDurationSeconds(guid));
        structure.AddWorldPosition(position);
        if (config is null)
        {
            // An unloaded config makes a plain structure of no kind: it can still be built and saved.
            EngineLog.LogError($"[StructureFactory] No structure config with the guid '{guid}'; the structure has no kind.");
            return structure;
        }
        switch (config.StructureTypeId)
        {
            case StructureTypeId.Fireplace:
                structure.isFireplace = true;
                structure.AddFuelCapacity(config.FuelCapacity);
                structure.AddFuelAmount(Math.Max(0, snapshot.FuelAmount));
                break;
            case StructureTypeId.Reception: structure.isReception = true; break;
            case StructureTypeId.Table: structure.isTable = true; break;
            case StructureTypeId.Grill: structure.isGrill = true; break;
            case StructureTypeId.Work: structure.isWork = true; break;
            case StructureTypeId.Bedroom: structure.isBedroom = true; break;
            case StructureTypeId.Bed: structure.isBed = true; break;
        }
        // A table or a room's piece left dirty stays dirty until it is cleaned, also across a restart (a bedroom's
        // own dirt follows its pieces).
        if (config.StructureTypeId != StructureTypeId.Bedroom)
            structure.isDirty = snapshot.IsDirty;
        return structure;
    }

    public StructureSnapshot CreateDefaultSnapshot(string sceneEntityGuid) => new(sceneEntityGuid, false, 0);
}
