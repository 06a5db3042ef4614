namespace Code.Gameplay.Zones;

/// <summary>The five kinds of zone; the numbers are stored in scene settings.</summary>
public enum ZoneTypeId
{
    Unknown = 0,
    Basic = 1,
    Timed = 2,
    Resource = 3,
    Consume = 4,
    Storage = 5,
}

/// <summary>How a zone tree task finds its zone.</summary>
public enum ZoneSource
{
    Scene = 0,
    Interacting = 1,
    Linked = 2,
}
