using Code.Gameplay.Vfx.Behaviours;
using Code.Gameplay.Vfx.Data;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Vfx;

/// <summary>
/// Request to spawn a visual effect described by Request; sent on harvestable hits, by the PlayVfxNode tree task and
/// by the trash-can zone animator; handled by the visual-effect factory.
/// </summary>
[Game]
public sealed class PlayVfxRequest : IComponent
{
    public VfxSpawnRequest Request;
}

[Game]
public sealed class Vfx : IComponent
{
}

[Game]
public sealed class VfxAnimatorComponent : IComponent
{
    public VfxAnimator Value = null!;
}
