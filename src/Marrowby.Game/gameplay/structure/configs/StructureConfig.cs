using Marrowby.Platform.Assets;

namespace Code.Gameplay.Structure.Configs;

/// <summary>What a kind of structure is and how long it takes to build; several scene objects may share one.</summary>
public sealed class StructureConfig
{
    [Serialized] private string guid = "";
    [Serialized] private StructureTypeId structureTypeId = StructureTypeId.Unknown;
    [Serialized] private int fuelCapacity = 0;
    [Serialized] private float buildDurationSeconds = 0f;
    [Serialized] private float bubbleVisibilityRadius = 6f;
    [Serialized] private string buildSound = "";

    public string Guid => guid;
    public StructureTypeId StructureTypeId => structureTypeId;
    public int FuelCapacity => fuelCapacity;
    public float BuildDurationSeconds => buildDurationSeconds;
    public float BubbleVisibilityRadius => bubbleVisibilityRadius;

    /// <summary>Key of the sound played where the structure is built.</summary>
    public string BuildSound => buildSound;

    public static StructureConfig Create(string guid, StructureTypeId type, float buildDurationSeconds = 0f, int fuelCapacity = 0) => new()
    {
        guid = guid,
        structureTypeId = type,
        buildDurationSeconds = buildDurationSeconds,
        fuelCapacity = fuelCapacity,
    };
}
