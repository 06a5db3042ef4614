using Marrowby.Platform.Engine;

namespace Code.Gameplay.Highlight.Scene;

/// <summary>Highlights an entity.</summary>
public class HighlightAnimator : Behaviour
{
}
