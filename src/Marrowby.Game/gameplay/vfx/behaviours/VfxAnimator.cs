using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Particles;

namespace Code.Gameplay.Vfx.Behaviours;

/// <summary>
/// The effect template's animator: its particles (with their children) play whenever the object is enabled, also when a
/// pooled view is reused, and the effect is over once none of them is alive any more.
/// </summary>
public class VfxAnimator : EntityComponentProvider
{
    public ParticleSystem particle = null!;

    protected override void OnAwake()
    {
        if (IsNullOrDestroyed(particle))
            particle = GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
    }

    protected override void OnEnable()
    {
        if (!IsNullOrDestroyed(particle))
            particle.Play(withChildren: true);
    }

    public override void RegisterComponents() => Entity?.ReplaceVfxAnimator(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveVfxAnimator();

    public bool IsPlaying() => !IsNullOrDestroyed(particle) && particle.IsAlive(withChildren: true);
}
