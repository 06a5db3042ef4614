using Marrowby.Platform.Engine;

namespace Code.Common.Behaviours;

/// <summary>The player's animator.</summary>
public class CharacterAnimator : Behaviour
{
}
