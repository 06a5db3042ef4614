using System.Numerics;
using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones.StorageZone;

/// <summary>Event: one unit left the zone, towards <c>Position</c>.</summary>
[Game]
public sealed class StorageZoneItemRemovedEvent : IComponent
{
    public int ZoneId;
    public ItemTypeId ItemTypeId;
    public Vector3 Position;
}
