using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Zones.ConsumeZone;

/// <summary>Where a worker stands at a consume zone's bin: added by ZonesFactory; read by BuildPathToBinByRequestSystem.</summary>
[Game]
public sealed class BinStandPoint : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// Flag of consume zones (bins that swallow what their occupant gives), set by ZonesFactory.CreateConsumeZone;
/// selects the consume-zone systems (transfer allow and forbid, choice of the item, destruction of landed transfers)
/// and the worker's path-to-bin request.
/// </summary>
[Game]
public sealed class ConsumeZone : IComponent
{
}

/// <summary>
/// Item type a consume zone accepts, added by ZonesFactory.CreateConsumeZone only when the configured type is not
/// None; such zones take that item (SetConsumeZoneResourceByTypeSystem), zones without it take the occupant's top box
/// or a worker's first item.
/// </summary>
[Game]
public sealed class ConsumeZoneItemTypeId : IComponent
{
    public ItemTypeId Value;
}

[Game]
public sealed class Trashcan : IComponent
{
}
