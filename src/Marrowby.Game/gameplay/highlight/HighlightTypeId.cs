namespace Code.Gameplay.Highlight;

/// <summary>Why an entity is highlighted; the numbers are fixed.</summary>
public enum HighlightTypeId
{
    Unknown = 0,
    Quest = 1,
    Damage = 2,
}
