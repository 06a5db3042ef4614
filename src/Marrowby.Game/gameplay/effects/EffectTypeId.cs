namespace Code.Gameplay.Effects;

/// <summary>Kinds of effect.</summary>
public enum EffectTypeId
{
    Unknown = 0,
    Damage = 1,
    Heal = 2,
}
