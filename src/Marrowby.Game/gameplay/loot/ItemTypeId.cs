namespace Code.Gameplay.Loot;

/// <summary>Kinds of item; the items feature lists them.</summary>
public enum ItemTypeId
{
    None = 0,
}
