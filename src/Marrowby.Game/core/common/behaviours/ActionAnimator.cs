using Marrowby.Platform.Engine;

namespace Code.Common.Behaviours;

/// <summary>Animator of characters that play one-shot actions; customers and the waitress derive their own from it.</summary>
public class ActionAnimator : Behaviour
{
}
