using Code.Gameplay.Highlight.Scene;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Highlight;

/// <summary>
/// The highlight animator scene component; it adds itself on registration and removes itself on unregistration;
/// played by StartHighlightByRequestSystem.
/// </summary>
[Game]
public sealed class HighlightAnimatorComponent : IComponent
{
    public HighlightAnimator Value = null!;
}

[Game]
public sealed class StartHighlightRequest : IComponent
{
    public int TargetId;
    public HighlightTypeId TypeId;
}
