using Marrowby.Platform.Engine;

namespace Code.Gameplay.Enemy.Behaviours;

/// <summary>An enemy's animator.</summary>
public class EnemyAnimator : Behaviour
{
}
