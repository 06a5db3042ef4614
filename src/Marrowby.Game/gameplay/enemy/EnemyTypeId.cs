namespace Code.Gameplay.Enemy;

/// <summary>Kinds of enemy.</summary>
public enum EnemyTypeId
{
    Unknown = 0,
    Wolf = 1,
}
