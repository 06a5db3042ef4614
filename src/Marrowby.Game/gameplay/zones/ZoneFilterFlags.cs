namespace Code.Gameplay.Zones;

/// <summary>Kinds of occupant a zone admits.</summary>
[Flags]
public enum ZoneFilterFlags
{
    None = 0,
    Player = 1,
    Cook = 2,
    Receptionist = 4,
    Maid = 8,
    Waitress = 16,
}
