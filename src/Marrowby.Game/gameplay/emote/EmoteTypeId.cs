namespace Code.Gameplay.Emote;

/// <summary>Emotes a character shows in its bubble; the numbers are stored in data and tree assets.</summary>
public enum EmoteTypeId
{
    Unknown = 0,
    Happy = 1,
    Freezing = 2,
    Food = 3,
    Bed = 4,
    Tired = 5,
}
