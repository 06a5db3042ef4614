using Marrowby.Platform.Assets;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Code.Gameplay.Structure.Configs;

/// <summary>What a kind of structure is and how long it takes to build; several scene objects may share one.</summary>
public sealed class StructureConfig
{
    [Serialized] private string guid = "";
    [Serialized] private StructureTypeId structureTypeId = StructureTypeId.Unknown;
    [Serialized] private int fuelCapacity = 0;
    [Serialized] private float buildDurationSeconds = 0f;
    [Serialized] private float bubbleVisibilityRadius = 6f;
    [Serialized] private SoundEffect? buildSound = null;

    public string Guid => guid;
    public StructureTypeId StructureTypeId => structureTypeId;
    public int FuelCapacity => fuelCapacity;
    public float BuildDurationSeconds => buildDurationSeconds;
    public float BubbleVisibilityRadius => bubbleVisibilityRadius;

    /// <summary>The sound played where the structure is built; none plays nothing.</summary>
    public SoundEffect? BuildSound => buildSound;

    public static StructureConfig Create(string guid, StructureTypeId type, float buildDurationSeconds = 0f, int fuelCapacity = 0) => new()
    {
        guid = guid,
        structureTypeId = type,
        buildDurationSeconds = buildDurationSeconds,
        fuelCapacity = fuelCapacity,
    };
}
