namespace Code.Gameplay.Workers;

/// <summary>Kinds of worker; the numbers are stored in scene settings.</summary>
public enum WorkerTypeId
{
    Unknown = 0,
    Cook = 1,
    Receptionist = 2,
    Waitress = 3,
    Maid = 4,
}
