namespace Code.Gameplay.Structure;

/// <summary>Kinds of structure.</summary>
public enum StructureTypeId
{
    Unknown = 0,
}
