using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Code.Gameplay.Harvesting.Behaviours;

/// <summary>
/// On a harvestable's view: shakes it and plays its hit sound on a hit, plays its death sound when it is felled,
/// grows it back on respawn and shows the part of its damage stages that matches its health (stage 0 whole; the
/// last one at death). The sounds are 3D and follow the harvestable; either may be left unset.
/// </summary>
public sealed class HarvestableAnimator : EntityComponentProvider
{
    [Serialized] private Transform? shakeRoot = null;
    [Serialized] private float hitPunch = 0.12f;
    [Serialized] private float hitDuration = 0.25f;
    [Serialized] private float respawnDuration = 0.45f;
    [Serialized] private List<SceneObject> damageStages = new();
    [Serialized] private SoundEffect? hitSound = null;
    [Serialized] private SoundEffect? deathSound = null;

    private IAudioPlayback? _audioPlayback;

    public void Construct(IAudioPlayback audioPlayback) => _audioPlayback = audioPlayback;

    private Tween? _tween;
    private Vector3 _initialScale = Vector3.One;

    /// <summary>The index of the damage stage shown; -1 without stages.</summary>
    public int ShownStage { get; private set; } = -1;

    public int HitsPlayed { get; private set; }

    public override void RegisterComponents() => Entity?.ReplaceHarvestableAnimator(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveHarvestableAnimator();

    protected override void OnAwake()
    {
        if (Root is { } root)
            _initialScale = root.localScale;
    }

    protected override void OnDestroy() => _tween?.Kill();

    public void PlayHitAnimation()
    {
        HitsPlayed++;
        if (Root is { } root)
        {
            _tween?.Kill();
            root.localScale = _initialScale;
            _tween = root.TweenPunchScale(new Vector3(hitPunch, -hitPunch * 0.5f, hitPunch), hitDuration, 6, 0.6f);
        }
        Play(hitSound);
    }

    /// <summary>
    /// Plays where the harvestable stood rather than on its object: the felled harvestable hides in the same frame,
    /// and a voice following a hidden object loses its place.
    /// </summary>
    public void PlayDeathSound()
    {
        if (deathSound is not null && _audioPlayback is not null)
            _audioPlayback.Play(SoundPlayRequest.Create3D(deathSound, Transform.position));
    }

    private void Play(SoundEffect? effect)
    {
        if (effect is not null && _audioPlayback is not null)
            _audioPlayback.Play(SoundPlayRequest.Create3D(effect, Transform));
    }

    public void PlayRespawnAnimation()
    {
        if (Root is not { } root)
            return;
        _tween?.Kill();
        root.localScale = _initialScale * 0.2f;
        _tween = root.TweenScale(_initialScale, respawnDuration).SetEase(Ease.OutBack);
    }

    public void UpdateDamageStage(float currentHealth, float maxHealth)
    {
        var m = damageStages.Count;
        if (m == 0)
            return;
        var d = HarvestableDamage.Fraction(currentHealth, maxHealth);
        var stage = Math.Clamp((int)MathF.Floor(d * m), 0, m - 1);
        ShownStage = stage;
        for (var i = 0; i < m; i++)
        {
            if (!IsNullOrDestroyed(damageStages[i]))
                damageStages[i].SetActive(i == stage);
        }
    }

    private Transform? Root => shakeRoot is not null && !IsNullOrDestroyed(shakeRoot) ? shakeRoot : null;
}

public static class HarvestableDamage
{
    /// <summary>How damaged the harvestable is: 0 at full health, 1 at none.</summary>
    public static float Fraction(float currentHealth, float maxHealth) => 1f - Math.Clamp(currentHealth / maxHealth, 0f, 1f);
}
