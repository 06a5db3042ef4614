using Code.Common.CustomSharedVariables;
using Code.Common.Extensions;
using Code.Gameplay.Cinematic;
using Code.Gameplay.Cinematic.Queries;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Windows;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.UI.UiManagement.Services;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.BehaviourTree.Nodes;

/// <summary>
/// The shared run of the two fade tasks: the fade is started fire-and-forget on start and the task reports Running
/// until it has finished. A fade that fails is logged as non-fatal and never completes: the task keeps running.
/// Only the latest start counts, so a fade left over from an earlier run cannot complete a restarted task.
/// </summary>
internal sealed class FadeRun
{
    private int _run;

    public bool IsCompleted { get; private set; }

    public void Start(Func<Task> fade)
    {
        var run = ++_run;
        IsCompleted = false;
        Track(run, fade).RunNonFatal().Forget();
    }

    public TaskStatus Status => IsCompleted ? TaskStatus.Success : TaskStatus.Running;

    private async Task Track(int run, Func<Task> fade)
    {
        await fade();
        if (run == _run)
            IsCompleted = true;
    }
}

/// <summary>A fade task: the fade starts when the task does and the task runs until it has finished.</summary>
public abstract class FadeNode : EntityAction
{
    public float duration = 0.5f;

    private readonly FadeRun _fade = new();

    protected IUiService UiService { get; private set; } = null!;

    public void Construct(IUiService uiService) => UiService = uiService;

    public override void OnStart() => _fade.Start(Fade);

    public override TaskStatus OnUpdate() => _fade.Status;

    protected abstract Task Fade();
}

/// <summary>
/// Fades the screen to opaque over <see cref="FadeNode.duration"/> seconds of unscaled time. The fade window is opened
/// again when it is not open (a fade-out closes it), so a fade-in always has a cover to fade.
/// </summary>
public sealed class FadeInNode : FadeNode
{
    protected override async Task Fade()
    {
        var window = UiService.GetWindow<FadeWindow>() ?? await UiService.OpenWindow<FadeWindow>(withAnimation: false);
        await window.FadeIn(duration);
    }
}

/// <summary>
/// Fades the screen to transparent over <see cref="FadeNode.duration"/> seconds of unscaled time, then closes the fade
/// window. With no fade window open the fade fails: it is logged as non-fatal and the task keeps running.
/// </summary>
public sealed class FadeOutNode : FadeNode
{
    protected override async Task Fade()
    {
        var window = UiService.GetWindow<FadeWindow>()
            ?? throw new InvalidOperationException("FadeOutNode: the fade window is not open.");
        await window.FadeOut(duration);
        await UiService.CloseWindow(window, withAnimation: false);
    }
}

/// <summary>
/// Requests the cinematic <see cref="typeId"/> and runs until it has started playing (<see cref="WaitForCinematicEndNode"/>
/// waits for its end). Type Unknown is reported and requests nothing, so it never sees its cinematic play and keeps
/// running.
/// </summary>
public sealed class PlayCinematicNode : EntityAction
{
    public CinematicTypeId typeId;

    private IEntityFactory _entityFactory = null!;
    private ICinematicQuery _cinematicQuery = null!;

    public void Construct(IEntityFactory entityFactory, ICinematicQuery cinematicQuery)
    {
        _entityFactory = entityFactory;
        _cinematicQuery = cinematicQuery;
    }

    public override void OnStart()
    {
        if (typeId == CinematicTypeId.Unknown)
        {
            EngineLog.LogError(string.Format("{0}: cinematic type is {1}", nameof(PlayCinematicNode), typeId));
            return;
        }

        _entityFactory.Request().AddPlayCinematicRequest(typeId);
    }

    public override TaskStatus OnUpdate() =>
        _cinematicQuery.IsCinematicPlaying(typeId) ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Plays <see cref="sound"/> for the sound point (or the tree's object), in 3D following it unless <see cref="spatial"/> is off.</summary>
public sealed class PlaySoundNode : EntityAction
{
    private const float StopFadeDuration = 0.05f;

    public SoundEffect? sound;
    public bool spatial = true;
    public Transform? soundPoint;
    public float volumeMultiplier = 1f;
    public bool stopExistingBeforePlay;

    private IAudioPlayback _audioPlayback = null!;

    public void Construct(IAudioPlayback audioPlayback) => _audioPlayback = audioPlayback;

    public override void OnStart()
    {
        if (sound == null)
            return;
        var owner = EngineObject.IsNullOrDestroyed(soundPoint) ? this.TreeTransform() : soundPoint;
        if (stopExistingBeforePlay)
            _audioPlayback.FadeoutStopAllEffectForOwner(sound, owner, StopFadeDuration);
        var request = spatial && owner != null ? SoundPlayRequest.Create3D(sound, owner) : SoundPlayRequest.Create2D(sound);
        _audioPlayback.Play(request.WithOwner(owner).WithVolume(volumeMultiplier));
    }
}

/// <summary>Fades out and stops every voice of <see cref="sound"/> owned by the sound point (or the tree's object).</summary>
public sealed class StopSoundNode : EntityAction
{
    private const float StopFadeDuration = 0.05f;

    public SoundEffect? sound;
    public Transform? soundPoint;

    private IAudioPlayback _audioPlayback = null!;

    public void Construct(IAudioPlayback audioPlayback) => _audioPlayback = audioPlayback;

    public override void OnStart()
    {
        if (sound == null)
            return;
        var owner = EngineObject.IsNullOrDestroyed(soundPoint) ? this.TreeTransform() : soundPoint;
        _audioPlayback.FadeoutStopAllEffectForOwner(sound, owner, StopFadeDuration);
    }
}

/// <summary>
/// Scales <see cref="scaleTarget"/> along <see cref="scaleCurve"/> over <see cref="duration"/> seconds of game time,
/// relative to the scale the target had when the task woke.
/// </summary>
public sealed class ScaleObjectNode : EntityAction
{
    public SharedAnimationCurve scaleCurve = new();
    public SharedFloat duration = new();
    public SharedTransform scaleTarget = new();

    private System.Numerics.Vector3 _baseScale = System.Numerics.Vector3.One;
    private float _elapsed;
    private ITimeService _timeService = null!;

    public void Construct(ITimeService timeService) => _timeService = timeService;

    public override void OnAwake()
    {
        base.OnAwake();
        if (scaleTarget.Value is { } target)
            _baseScale = target.localScale;
    }

    public override void OnStart() => _elapsed = 0f;

    public override TaskStatus OnUpdate()
    {
        _elapsed += _timeService.DeltaTime;
        var t = duration.Value <= 0f ? 1f : Math.Clamp(_elapsed / duration.Value, 0f, 1f);
        Apply(t);
        return t >= 1f ? TaskStatus.Success : TaskStatus.Running;
    }

    public override void OnEnd() => Apply(1f);

    private void Apply(float t)
    {
        if (scaleTarget.Value is { } target && !target.IsDestroyed)
            target.localScale = _baseScale * scaleCurve.Value.Evaluate(t);
    }
}
