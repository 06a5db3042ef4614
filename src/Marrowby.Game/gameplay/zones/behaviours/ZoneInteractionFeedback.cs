using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Particles;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Code.Gameplay.Zones.Behaviours;

/// <summary>
/// Base of the views that give feedback while their own zone is being worked: they follow the zone query's
/// progressing edges for their entity only, from waking until destroyed. A view made while its zone already
/// progresses waits for the next edge.
/// </summary>
public abstract class ZoneProgressingFeedback : EntityDependant
{
    private IZoneQuery? _zoneQuery;
    private bool _subscribed;

    protected void ConstructQuery(IZoneQuery zoneQuery)
    {
        _zoneQuery = zoneQuery;
        Subscribe();
    }

    protected override void OnAwake() => Subscribe();

    protected override void OnDestroy()
    {
        if (_zoneQuery is not null && _subscribed)
            _zoneQuery.OnZoneProgressingChanged -= HandleZoneProgressingChanged;
        _subscribed = false;
    }

    private void Subscribe()
    {
        if (_zoneQuery is null || _subscribed)
            return;
        _zoneQuery.OnZoneProgressingChanged += HandleZoneProgressingChanged;
        _subscribed = true;
    }

    private void HandleZoneProgressingChanged(int zoneId, bool isProgressing)
    {
        if (Entity is not { hasId: true } zone || zone.Id != zoneId)
            return;
        if (isProgressing)
            OnProgressingStarted();
        else
            OnProgressingStopped();
    }

    protected abstract void OnProgressingStarted();

    protected abstract void OnProgressingStopped();
}

/// <summary>Particle systems on the zone's object that emit while the zone progresses (children included).</summary>
public sealed class ZoneInteractionEffects : ZoneProgressingFeedback
{
    [Serialized] private List<ParticleSystem?> particles = new();

    public void Construct(IZoneQuery zoneQuery) => ConstructQuery(zoneQuery);

    public IReadOnlyList<ParticleSystem?> Particles => particles;

    protected override void OnProgressingStarted()
    {
        foreach (var system in particles)
        {
            if (!IsNullOrDestroyed(system))
                system!.Play(withChildren: true);
        }
    }

    /// <summary>Emission stops; what was already emitted runs out.</summary>
    protected override void OnProgressingStopped()
    {
        foreach (var system in particles)
        {
            if (!IsNullOrDestroyed(system))
                system!.Stop(withChildren: true);
        }
    }
}

/// <summary>
/// 3D sounds that follow the zone's object while the zone progresses (whether one loops is its effect's own
/// setting); when it stops, every voice of each of its effects fades out over <see cref="FadeOutSeconds"/>: the
/// stop goes by effect, so another zone playing the same effect falls silent with it.
/// </summary>
public sealed class ZoneInteractionSounds : ZoneProgressingFeedback
{
    public const float FadeOutSeconds = 0.05f;

    [Serialized] private List<SoundEffect?> sounds = new();

    private IAudioPlayback? _audioPlayback;

    public void Construct(IZoneQuery zoneQuery, IAudioPlayback audioPlayback)
    {
        _audioPlayback = audioPlayback;
        ConstructQuery(zoneQuery);
    }

    public IReadOnlyList<SoundEffect?> Sounds => sounds;

    protected override void OnProgressingStarted()
    {
        if (_audioPlayback is null)
            return;
        foreach (var effect in sounds)
        {
            if (effect is not null)
                _audioPlayback.Play(SoundPlayRequest.Create3D(effect, Transform));
        }
    }

    protected override void OnProgressingStopped()
    {
        if (_audioPlayback is null)
            return;
        foreach (var effect in sounds)
        {
            if (effect is not null)
                _audioPlayback.FadeOutAndStop(effect, FadeOutSeconds);
        }
    }
}
