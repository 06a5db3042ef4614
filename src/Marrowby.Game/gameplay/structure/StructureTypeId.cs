namespace Code.Gameplay.Structure;

/// <summary>Kinds of structure; the numbers are stored in config assets.</summary>
public enum StructureTypeId
{
    Unknown = 0,
    Gate = 1,
    Fireplace = 2,
    Reception = 3,
    Kitchen = 4,
    Wall = 5,
    Table = 6,
    Grill = 7,
    Work = 8,
    Corridor = 9,
    Restaurant = 10,
    Bedroom = 11,
    Bed = 12,
    RoomTable = 13,
    Chest = 14,
}

/// <summary>The structures whose build duration the remote config tunes.</summary>
public static class StructureGuids
{
    public const string GateWest = "9c95d88b-1c2b-46c8-b6e4-2d345a104446";
    public const string Corridor = "8339f96b-3c2d-400d-b81a-3163be866e10";
    public const string Restaurant = "e0bd93d6-b952-441a-827f-c94b9593d513";
    public const string GateExpand2 = "0412492f-cebd-46e1-a976-b6f356342812";
}
