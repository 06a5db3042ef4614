namespace Code.Gameplay.Workers;

/// <summary>Kinds of worker.</summary>
public enum WorkerTypeId
{
    Unknown = 0,
}
