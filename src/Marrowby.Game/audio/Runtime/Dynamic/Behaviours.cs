/*
 * Polls what the character overlaps and turns it into ambience and footstep sounds. Both
 * processors work alike from FixedUpdate: an overlap query fills a buffer, NearestCollider picks
 * one hit, the id component found on it is cached per collider, and its type is looked up in a
 * data table. The ambience processor then pushes the preset it found to the reverb zone and the
 * players behind AudioFacade. The footsteps processor only stores the effect, which sounds when
 * the animation event receiver calls PlayCurrentFootstep. Both act only on a change of type, so
 * standing still in one area costs a query and nothing more.
 */
using Marrowby.Platform.Animation;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using QuorrinKit.Audio.Dynamic.Scriptables;
using QuorrinKit.Audio.Modules;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;
using AudioFacade = QuorrinKit.Audio.Modules.Audio;

namespace QuorrinKit.Audio.Dynamic.Behaviours;

/// <summary>
/// Tests at its position which ambient area it stands in and switches the ambience to that area's preset: the preset
/// player's layers, a reverb zone on its own object, the music state and the ambience bed. Outside every area, and in
/// an area whose type has no preset, the baseline preset of the scene is in force.
/// </summary>
public sealed class DynamicAmbienceProcessor : Behaviour
{
    /// <summary>
    /// Gates more than the zone: ReverbStep returns early when this is false, so the transition-in
    /// and transition-out effects of the presets are silent too.
    /// </summary>
    public bool reverbEnabled = true;
    public int areaLayerMask;
    public AmbientAreaSoundData? ambientAreaSoundData;
    public float checkInterval = 0.5f;
    public OverlapShape overlapShape = OverlapShape.Sphere;
    public float overlapRadius = 1f;
    public float capsuleHeight = 3f;
    public bool showGizmos = true;
    private AmbientSoundPreset? _currentAmbPreset;
    /// <summary>
    /// Taken in OnEnable and preferred by RevertTarget, so a scene preset that changes later does
    /// not move the revert target while this field is set.
    /// </summary>
    private AmbientSoundPreset? _initialPreset;
    /// <summary>
    /// Null outside areas. In an area whose type has no preset it still holds that type, although
    /// the baseline preset is in force.
    /// </summary>
    private AmbientTriggerType? _currentAmbientAreaType;
    /// <summary>
    /// Reused by each query. Only the first n entries belong to the latest one; entries after them
    /// can be left over from earlier checks.
    /// </summary>
    private readonly Collider[] _overlapResults = new Collider[10];
    private float _nextCheckTime;
    /// <summary>
    /// Keeps null for a collider without an id as well, so GetComponent runs once per collider.
    /// </summary>
    private readonly Dictionary<Collider, AmbientAreaId?> _areaIdCache = new();
    private AudioReverbZone? _reverbZone;

    public bool ReverbEnabled => reverbEnabled;
    public AmbientSoundPreset? CurrentPreset => _currentAmbPreset;
    public AmbientTriggerType? CurrentAreaType => _currentAmbientAreaType;
    public AudioReverbZone? ReverbZone => _reverbZone;

    public void SetReverbEnabled(bool value)
    {
        reverbEnabled = value;
        if (_reverbZone is not null)
            _reverbZone.enabled = value && _currentAmbPreset is { ApplyReverb: true };
    }

    protected override void OnEnable()
    {
        // When there is no preset player, Baseline hands back the old _initialPreset, so enabling
        // again does not lose a baseline found earlier.
        _initialPreset = _currentAmbPreset = Baseline();
        if (reverbEnabled)
        {
            EnsureReverbZone();
            ApplyReverb(_currentAmbPreset);
        }
    }

    protected override void FixedUpdate()
    {
        if (Time.time < _nextCheckTime) return;
        Check();
        // Counted from now rather than from the missed due time, so a long frame leads to one late
        // check and not to a burst of them.
        _nextCheckTime = Time.time + checkInterval;
    }

    /// <summary>One area check now (the physics step runs them every <see cref="checkInterval"/> seconds).</summary>
    public void Check()
    {
        // During a cinematic or a loading state the area and preset stay as they are; the first
        // check afterwards catches up with the position.
        if (Busy) return;
        var position = Transform.position;
        var n = OverlapDetector.Overlap(overlapShape, position, overlapRadius, capsuleHeight, areaLayerMask, _overlapResults);
        if (n == 0)
        {
            RevertIfNeeded();
            return;
        }
        // Null when all n hits are null or destroyed, which is treated like standing outside every
        // area.
        var nearest = NearestCollider.Of(_overlapResults, n, position);
        if (nearest is null)
        {
            RevertIfNeeded();
            return;
        }
        if (!_areaIdCache.TryGetValue(nearest, out var id))
            _areaIdCache[nearest] = id = nearest.GetComponent<AmbientAreaId>();
        // The test also covers an id that was cached and destroyed later. A collider on the area
        // layer without an id counts as no area.
        if (EngineObject.IsNullOrDestroyed(id)) RevertIfNeeded();
        else SetAreaType(id!.AmbientAreaType);
    }

    private static bool Busy => AudioFacade.MixerControl is { } mixer && (mixer.MixerInCinematicState || mixer.MixerInLoadingState);

    /// <summary>
    /// The scene's own preset comes first and the player's default second. The result is null when
    /// neither is set.
    /// </summary>
    private AmbientSoundPreset? Baseline()
    {
        var player = AudioFacade.AmbientPresetPlayer;
        if (player is null) return _initialPreset;
        return player.InitialScenePreset ?? player.DefaultPreset;
    }

    private AmbientSoundPreset? RevertTarget => _initialPreset ?? Baseline();

    /// <summary>
    /// Applies a change of area type. The preset is compared only on the fallback path, so crossing
    /// between two types that share one preset runs the steps again, transition effects included.
    /// </summary>
    private void SetAreaType(AmbientTriggerType? type)
    {
        if (Busy) return;
        // The reference test makes two nulls equal. The Equals test makes two assets with the same
        // non-empty id equal, so walking between two "forest" areas changes nothing.
        if (ReferenceEquals(type, _currentAmbientAreaType) || (type is not null && _currentAmbientAreaType is not null && type.Equals(_currentAmbientAreaType)))
            return;
        // Stored before the lookup, so a type without a preset is looked up once and not on each
        // check.
        _currentAmbientAreaType = type;
        // Kept before the field is overwritten, because ReverbStep needs the old preset for its
        // transition-out effects.
        var previous = _currentAmbPreset;
        // The lookup can succeed with a null preset when the entry has none assigned; that case
        // takes the baseline route below.
        if (ambientAreaSoundData is not null && ambientAreaSoundData.TryGetAmbPreset(type, out var preset) && preset is not null)
        {
            _currentAmbPreset = preset;
            ReverbStep(preset, previous);
            MusicStep(preset);
            AmbienceStep(preset);
            if (_currentAmbPreset is not null) AudioFacade.AmbientPresetPlayer?.UpdatePreset(_currentAmbPreset);
            return;
        }
        // An area type without a preset stands for the baseline: revert once and keep the type, so the
        // following checks inside the same area see no change.
        if (!ReferenceEquals(_currentAmbPreset, RevertTarget))
            RevertTo(RevertTarget, previous, keepAreaType: true);
    }

    /// <summary>
    /// Leaves the current area. When the baseline is already in force, as in an area without a
    /// preset, only the type is cleared; otherwise coming back to that area would look like no
    /// change.
    /// </summary>
    private void RevertIfNeeded()
    {
        if (!ReferenceEquals(_currentAmbPreset, RevertTarget))
            RevertTo(RevertTarget, _currentAmbPreset, keepAreaType: false);
        else
            _currentAmbientAreaType = null;
    }

    /// <summary>
    /// Makes the target current and runs the same steps as entering an area. keepAreaType is true
    /// while still inside an area that has no preset, and false when outside.
    /// </summary>
    private void RevertTo(AmbientSoundPreset? target, AmbientSoundPreset? previous, bool keepAreaType)
    {
        // With no baseline to return to, the present preset and area type both stay, and the next
        // check tries again.
        if (target is null) return;
        if (!keepAreaType) _currentAmbientAreaType = null;
        _currentAmbPreset = target;
        ReverbStep(target, previous);
        MusicStep(target);
        AmbienceStep(target);
        AudioFacade.AmbientPresetPlayer?.UpdatePreset(_currentAmbPreset);
    }

    /// <summary>
    /// Sets the zone, then plays the new preset's transition-in effects and the old one's
    /// transition-out effects at this object. A null previous preset has nothing to play out.
    /// </summary>
    private void ReverbStep(AmbientSoundPreset preset, AmbientSoundPreset? previous)
    {
        if (!reverbEnabled) return;
        EnsureReverbZone();
        ApplyReverb(preset);
        foreach (var effect in preset.TransitionInSoundEffects) effect?.Play3D(Transform);
        if (previous is not null)
            foreach (var effect in previous.TransitionOutSoundEffects) effect?.Play3D(Transform);
    }

    /// <summary>
    /// The two switches are independent. With both set, the music is applied before its substate;
    /// with neither, the music that is playing carries on.
    /// </summary>
    private static void MusicStep(AmbientSoundPreset preset)
    {
        var music = AudioFacade.MusicPlayer;
        if (music is null) return;
        if (preset.SwitchMusic)
            music.ApplyMusic(preset.MusicKey, preset.OldMusicFadeOutDuration, preset.NewMusicFadeInDuration, 0.1f, true);
        if (preset.SwitchMusicSubstate)
            music.ApplyMusicSubState(preset.MusicKey, preset.SubStateKey, preset.NewMusicFadeInDuration, 0.5f, true);
    }

    private static void AmbienceStep(AmbientSoundPreset preset)
    {
        // A preset that does not switch the bed leaves the former bed playing, also when it is the
        // baseline being restored.
        if (preset.SwitchAmbientSource && AudioFacade.AmbienceSourcePlayer is { } ambience)
            ambience.ApplyAmbience(preset.AmbientKey, preset.OldAmbientFadeOutDuration, preset.NewAmbientFadeInDuration, 0.1f);
    }

    /// <summary>
    /// Takes the stored zone, else one already on the object, else adds one, so a zone set up by
    /// hand is reused.
    /// </summary>
    private void EnsureReverbZone() => _reverbZone ??= GetComponent<AudioReverbZone>() ?? SceneObject.AddComponent<AudioReverbZone>();

    /// <summary>
    /// Turns the preset's levels into a linear reverb level of at most 0.5. Room -1000 and Reverb
    /// -1000 add up to -2000, 10 to the power -1 is 0.1, and half of that is 0.05. A sum of 0 or
    /// more gives 0.5.
    /// </summary>
    private void ApplyReverb(AmbientSoundPreset? preset)
    {
        if (_reverbZone is null) return;
        _reverbZone.enabled = reverbEnabled && preset is { ApplyReverb: true };
        // A zone that is switched off keeps its last distances and level; they are written again
        // when a preset with reverb is applied.
        if (!_reverbZone.enabled || preset is null) return;
        _reverbZone.minDistance = preset.MinDistance;
        _reverbZone.maxDistance = preset.MaxDistance;
        // Room and reverb levels are in millibels (0 = full, -10000 = none), as reverb presets give them.
        _reverbZone.reverbLevel = Math.Clamp(MathF.Pow(10f, (preset.Room + preset.Reverb) / 2000f), 0f, 1f) * 0.5f;
    }
}

/// <summary>Finds the surface under the character a few times a second and plays its footstep sound when asked.</summary>
public sealed class DynamicFootstepsProcessor : Behaviour
{
    public int surfaceLayerMask;
    public OverlapShape overlapShape = OverlapShape.Sphere;
    public float overlapRadius = 1f;
    public float capsuleHeight = 3f;
    public float checkInterval = 0.15f;
    public bool showGizmos = true;
    public FootstepSoundsData? footstepSoundsData;
    /// <summary>
    /// The effect the next step plays. It outlives a change to a surface type that has no entry in
    /// the data.
    /// </summary>
    private SoundEffect? _currentFootstep;
    private FootstepTriggerType? _currentTriggerType;
    private float _nextCheckTime;
    private readonly Dictionary<Collider, FootstepsSurfaceId?> _surfaceIdCache = new();
    private readonly Collider[] _overlapResults = new Collider[10];

    public SoundEffect? CurrentFootstep => _currentFootstep;
    public FootstepTriggerType? CurrentSurface => _currentTriggerType;

    protected override void Start()
    {
        if (footstepSoundsData is null) return;
        // Gives the character a step sound before any surface is known. It bypasses SetSurface, so
        // the current type is still null and the check that follows counts as a change.
        ChangeSound(footstepSoundsData.DefaultType);
        CheckSurface();
    }

    protected override void FixedUpdate()
    {
        if (footstepSoundsData is null || Time.time < _nextCheckTime) return;
        CheckSurface();
        _nextCheckTime = Time.time + checkInterval;
    }

    /// <summary>
    /// Tries the overlap shape first, then a ray downwards, then the default type.
    /// </summary>
    public void CheckSurface()
    {
        if (footstepSoundsData is null) return;
        var position = Transform.position;
        var n = OverlapDetector.Overlap(overlapShape, position, overlapRadius, capsuleHeight, surfaceLayerMask, _overlapResults);
        if (n > 0)
        {
            // If all hits turn out destroyed, the collider is null and the current surface stays,
            // without trying the ray.
            FromCollider(NearestCollider.Of(_overlapResults, n, position));
            return;
        }
        // The ray starts 2 units above the position and is 3 long, so it finds ground down to 1
        // unit below the position.
        if (RaycastUtils.TryPerformRaycast(position + System.Numerics.Vector3.UnitY * 2f, -System.Numerics.Vector3.UnitY, out var hit, 3f, surfaceLayerMask))
            FromCollider(hit.collider);
        else
            SetSurface(footstepSoundsData.DefaultType);
    }

    /// <summary>
    /// Plays the stored effect without a new check, so after a change of ground the old sound can
    /// still be heard for about checkInterval.
    /// </summary>
    public void PlayCurrentFootstep()
    {
        if (footstepSoundsData is null) return;
        AudioFacade.Playback?.Play(SoundPlayRequest.Create3D(_currentFootstep, Transform));
    }

    private void FromCollider(Collider? collider)
    {
        if (collider is null) return;
        if (!_surfaceIdCache.TryGetValue(collider, out var id))
            _surfaceIdCache[collider] = id = collider.GetComponent<FootstepsSurfaceId>();
        // A collider without an id, or whose id was destroyed, sounds like the default surface.
        SetSurface(EngineObject.IsNullOrDestroyed(id) ? footstepSoundsData!.DefaultType : id!.TriggerType);
    }

    private void SetSurface(FootstepTriggerType? type)
    {
        if (ReferenceEquals(type, _currentTriggerType) || (type is not null && _currentTriggerType is not null && type.Equals(_currentTriggerType)))
            return;
        _currentTriggerType = type;
        ChangeSound(type);
    }

    /// <summary>
    /// Keeps the former effect when the type has no entry. An entry with no effect assigned does
    /// count as found and sets the current effect to null.
    /// </summary>
    private void ChangeSound(FootstepTriggerType? type)
    {
        if (footstepSoundsData!.TryGetFootstepSounds(type, out var effect) && !ReferenceEquals(effect, _currentFootstep))
            _currentFootstep = effect;
    }
}

/// <summary>
/// Receives the footstep events of the character's clips (by name: "FootstepSound", "FootstepLeft", "FootstepRight")
/// and forwards those of clips playing on <see cref="footstepsLayer"/> to the footsteps processor.
/// </summary>
public sealed class DynamicFootstepsAnimEventReceiver : Behaviour
{
    public AnimationPlayer? animator;
    public int footstepsLayer;
    public DynamicFootstepsProcessor? dynamicFootstepsProcessor;
    /// <summary>
    /// The player actually subscribed to. It blocks a second subscription and lets OnDisable
    /// unsubscribe from the right one even if the animator field has changed since.
    /// </summary>
    private AnimationPlayer? _subscribed;

    protected override void Awake()
    {
        // A player assigned beforehand wins over the one on this object.
        animator ??= GetComponent<AnimationPlayer>();
        if (animator is null)
            EngineLog.LogError("DynamicFootstepsAnimEventReceiver on '" + Name + "' requires an animator on the same object.");
    }

    protected override void OnEnable()
    {
        if (animator is null || _subscribed is not null) return;
        animator.EventFired += OnEvent;
        _subscribed = animator;
    }

    protected override void OnDisable()
    {
        if (_subscribed is null) return;
        _subscribed.EventFired -= OnEvent;
        _subscribed = null;
    }

    public void FootstepSound(AnimationEvent e) => PlayFootstep(e);
    public void FootstepLeft(AnimationEvent e) => PlayFootstep(e);
    public void FootstepRight(AnimationEvent e) => PlayFootstep(e);

    private void OnEvent(AnimationState state, AnimationEvent e)
    {
        // Events with other names are ignored here, since the clips can carry events meant for
        // other receivers.
        if (e.FunctionName is "FootstepSound" or "FootstepLeft" or "FootstepRight")
            PlayFootstep(e);
    }

    /// <summary>
    /// Counts an event only when the first layer, in index order, that plays the event's clip is
    /// <see cref="footstepsLayer"/>; an event whose clip plays on no layer is ignored.
    /// </summary>
    public void PlayFootstep(AnimationEvent e)
    {
        if (animator is null) return;
        for (var layer = 0; layer < animator.Layers.Count; layer++)
        {
            foreach (var sample in animator.Sample(layer))
            {
                // With footstepsLayer 1 and the same clip playing on layers 0 and 1, layer 0
                // matches first and no step sounds. The return after the first match also keeps
                // one event from giving two steps.
                if (!sample.Clip.Events.Contains(e)) continue;
                if (layer == footstepsLayer) dynamicFootstepsProcessor?.PlayCurrentFootstep();
                return;
            }
        }
    }
}
