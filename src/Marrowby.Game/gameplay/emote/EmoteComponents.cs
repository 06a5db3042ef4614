using Code.Gameplay.Emote.Behaviours;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Emote;

/// <summary>
/// The emote bubble scene component of a character; it adds itself on registration and removes itself on
/// unregistration; read by ShowEmoteByRequestSystem and HideEmoteByRequestSystem.
/// </summary>
[Game]
public sealed class EmoteBubbleAnimatorComponent : IComponent
{
    public EmoteBubbleAnimator Value = null!;
}

/// <summary>
/// Request from the HideEmoteNode task to close the emote bubble of the character EntityId; handled by
/// HideEmoteByRequestSystem.
/// </summary>
[Game]
public sealed class HideEmoteRequest : IComponent
{
    public int EntityId;
}

[Game]
public sealed class ShowEmoteRequest : IComponent
{
    public int EntityId;
    public EmoteTypeId EmoteTypeId;
}
