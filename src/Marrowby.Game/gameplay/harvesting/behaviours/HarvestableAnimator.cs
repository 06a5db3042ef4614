using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Code.Gameplay.Harvesting.Behaviours;

/// <summary>
/// On a harvestable's view: plays its hit clip and its hit sound on a hit, its death sound when it is felled and its
/// respawn clip when it grows back, on the animation player of its own object; and shows in its mesh holder the mesh
/// of its damage stages that matches its health (mesh 0 whole, the last one at death). The sounds are 3D; either may
/// be left unset.
/// </summary>
public sealed class HarvestableAnimator : EntityComponentProvider
{
    [Serialized] private ClipTransition? hitAnimation = null;
    [Serialized] private ClipTransition? respawnAnimation = null;
    [Serialized] private MeshFilter? meshFilter = null;
    [Serialized] private List<SceneObject> damageStages = new();
    [Serialized] private SoundEffect? hitSound = null;
    [Serialized] private SoundEffect? deathSound = null;

    private AnimationPlayer? _animationPlayer;
    private IAudioPlayback? _audioPlayback;

    public void Construct(IAudioPlayback audioPlayback) => _audioPlayback = audioPlayback;

    /// <summary>The index of the damage stage whose mesh is shown; -1 while none is.</summary>
    public int ShownStage => meshFilter?.SharedMesh is { } mesh ? damageStages.IndexOf(mesh) : -1;

    public int HitsPlayed { get; private set; }

    public override void RegisterComponents() => Entity?.ReplaceHarvestableAnimator(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveHarvestableAnimator();

    protected override void OnAwake() => _animationPlayer = GetComponent<AnimationPlayer>();

    public void PlayHitAnimation()
    {
        HitsPlayed++;
        Play(hitAnimation);
        Play(hitSound);
    }

    /// <summary>
    /// Plays where the harvestable stood rather than following its object: the felled harvestable hides in the same
    /// frame, and a sound source that follows an object hidden when it starts is never put in its place (it sounds
    /// wherever the pooled source last was).
    /// </summary>
    public void PlayDeathSound()
    {
        if (deathSound is not null && _audioPlayback is not null)
            _audioPlayback.Play(SoundPlayRequest.Create3D(deathSound, Transform.position));
    }

    public void PlayRespawnAnimation() => Play(respawnAnimation);

    public void UpdateDamageStage(float currentHealth, float maxHealth)
    {
        var m = damageStages.Count;
        if (m == 0 || meshFilter is null)
            return;
        var d = HarvestableDamage.Fraction(currentHealth, maxHealth);
        meshFilter.SharedMesh = damageStages[Math.Clamp((int)MathF.Floor(d * m), 0, m - 1)];
    }

    /// <summary>A 3D sound following the harvestable's object.</summary>
    private void Play(SoundEffect? effect)
    {
        if (effect is not null && _audioPlayback is not null)
            _audioPlayback.Play(SoundPlayRequest.Create3D(effect, Transform));
    }

    private void Play(ClipTransition? clip)
    {
        if (clip is { IsValid: true } && !IsNullOrDestroyed(_animationPlayer))
            _animationPlayer.Play(clip);
    }
}

public static class HarvestableDamage
{
    /// <summary>How damaged the harvestable is: 0 at full health, 1 at none.</summary>
    public static float Fraction(float currentHealth, float maxHealth) => 1f - Math.Clamp(currentHealth / maxHealth, 0f, 1f);
}
