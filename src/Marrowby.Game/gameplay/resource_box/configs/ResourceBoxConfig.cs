/*
 * Holds the stack's tuning as serialized fields behind read-only properties, while Create builds
 * the same object from code. ResourceBoxFactory copies the offset onto each box it makes.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.ResourceBox.Configs;

/// <summary>The carried box stack's tuning: the step between boxes and how many units a box holds.</summary>
public sealed class ResourceBoxConfig
{
    /// <summary>
    /// Box height is offset.Y times its order, so 0.3 puts the box of order 2 at 0.6, and the
    /// default zero puts all boxes at the same height.
    /// </summary>
    [Serialized] private Vector3 offset = Vector3.Zero;
    [Serialized] private int defaultCapacity = 4;
    [Serialized] private List<CapacityOverride> capacityOverrides = new();

    public Vector3 Offset => offset;
    public int DefaultCapacity => defaultCapacity;
    public IReadOnlyList<CapacityOverride> CapacityOverrides => capacityOverrides;

    /// <summary>
    /// ToList copies the array, so changing it afterwards does not affect the config.
    /// </summary>
    public static ResourceBoxConfig Create(Vector3 offset, int defaultCapacity, params CapacityOverride[] overrides) => new()
    {
        offset = offset,
        defaultCapacity = defaultCapacity,
        capacityOverrides = overrides.ToList(),
    };
}

/// <summary>A box capacity for one item type.</summary>
public sealed class CapacityOverride
{
    [Serialized] private ItemTypeId itemTypeId = ItemTypeId.None;
    [Serialized] private int capacity = 0;

    public CapacityOverride()
    {
    }

    public CapacityOverride(ItemTypeId itemTypeId, int capacity)
    {
        this.itemTypeId = itemTypeId;
        this.capacity = capacity;
    }

    public ItemTypeId ItemTypeId => itemTypeId;
    public int Capacity => capacity;
}
