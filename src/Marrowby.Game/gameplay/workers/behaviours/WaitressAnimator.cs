using Code.Common.Behaviours;

namespace Code.Gameplay.Workers.Behaviours;

/// <summary>The waitress's animator.</summary>
public class WaitressAnimator : ActionAnimator
{
}
