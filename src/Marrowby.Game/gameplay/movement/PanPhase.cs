namespace Code.Gameplay.Movement;

/// <summary>Phases of a camera pan.</summary>
public enum PanPhase
{
    PanToTarget = 0,
    Hold = 1,
    ReturnToFollow = 2,
}
