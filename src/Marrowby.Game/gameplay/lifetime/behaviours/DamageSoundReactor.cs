/*
 * Listens to the damage notifications of ILifetimeQuery, which cover all units, and plays a 3D
 * sound when the id is that of its own entity. Enabling and Construct may come in either order;
 * whichever is second makes the subscription.
 */
using Code.Gameplay.Lifetime.Queries;
using Code.Infrastructure.EntityComponentSystem;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Code.Gameplay.Lifetime.Behaviours;

/// <summary>Plays a hit sound on its own unit each time that unit is damaged.</summary>
public sealed class DamageSoundReactor : EntityDependant
{
    public SoundEffect? damageSound;

    private IAudioPlayback? _audioPlayback;
    private ILifetimeQuery? _lifetimeQuery;

    public void Construct(IAudioPlayback audioPlayback, ILifetimeQuery lifetimeQuery)
    {
        _audioPlayback = audioPlayback;
        _lifetimeQuery = lifetimeQuery;
        // When the object is not active yet, OnEnable subscribes later.
        if (enabled && SceneObject.ActiveInHierarchy)
            Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (_lifetimeQuery is not null)
            _lifetimeQuery.OnEntityDamaged -= HandleDamaged;
    }

    private void Subscribe()
    {
        if (_lifetimeQuery is null)
            return;
        // Removing first keeps a single subscription when both paths run, so one hit gives one
        // sound.
        _lifetimeQuery.OnEntityDamaged -= HandleDamaged;
        _lifetimeQuery.OnEntityDamaged += HandleDamaged;
    }

    private void HandleDamaged(int entityId, float damage)
    {
        if (Entity is not { hasId: true } own || own.Id != entityId || damageSound is null || _audioPlayback is null)
            return;
        _audioPlayback.Play(SoundPlayRequest.Create3D(damageSound, Transform));
    }
}
