using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Cinematic.Behaviours;

/// <summary>One key of a cinematic's camera path: where the camera is at a time, and how it looks (Euler degrees).</summary>
public sealed class CinematicCameraKey
{
    public float time;
    public Vector3 position;
    public Vector3 rotation;
}

/// <summary>
/// Drives a cinematic's timeline, which it assembles from the template's data when it starts: a camera path that
/// moves the cinematic's own camera through its keys, and activation tracks. The timeline ends on its last key. The
/// cinematic is over as soon as its timeline no longer plays: it reached its end, was stopped or was paused.
/// </summary>
public class CinematicDirector : EntityComponentProvider
{
    public TimelinePlayer timelinePlayer = null!;

    /// <summary>The object the camera path moves (the cinematic's camera).</summary>
    public Transform? cameraRig;

    public List<CinematicCameraKey> cameraKeys = new();

    /// <summary>
    /// The timeline's activation tracks, as template data: objects active from the timeline's start to its end (its
    /// mixer state, its music). Those objects switch themselves off when they start, so only these tracks bring them on.
    /// </summary>
    public List<SceneObject?> activeWhilePlaying = new();

    protected override void OnAwake()
    {
        if (IsNullOrDestroyed(timelinePlayer))
            timelinePlayer = GetComponent<TimelinePlayer>()!;
    }

    public override void RegisterComponents() => Entity?.ReplaceCinematicDirector(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveCinematicDirector();

    public void Play()
    {
        if (IsNullOrDestroyed(timelinePlayer))
            return;
        if (cameraRig is not null && cameraKeys.Count > 0)
            timelinePlayer.Timeline = new TimelineAsset { Tracks = { BuildCameraTrack(cameraRig) } };
        AddActivationTracks();
        timelinePlayer.Time = 0;
        timelinePlayer.Play();
    }

    public PlayState GetCinematicState() => IsNullOrDestroyed(timelinePlayer) ? PlayState.Paused : timelinePlayer.State;

    public double GetDuration() => IsNullOrDestroyed(timelinePlayer) ? 0 : timelinePlayer.Duration;

    public double GetElapsedTime() => IsNullOrDestroyed(timelinePlayer) ? 0 : timelinePlayer.Time;

    private void AddActivationTracks()
    {
        if (activeWhilePlaying.Count == 0 || timelinePlayer.Timeline is not { } timeline)
            return;
        timeline.Tracks.RemoveAll(t => t is ActivationTrack);
        var end = timeline.Duration;
        foreach (var target in activeWhilePlaying)
        {
            if (target is not null)
                timeline.Tracks.Add(new ActivationTrack { Target = target, Start = 0, End = end });
        }
    }

    private TransformTrack BuildCameraTrack(Transform rig)
    {
        var track = new TransformTrack { Target = rig };
        foreach (var key in cameraKeys)
            track.AddKey(key.time, key.position, EngineMath.Euler(key.rotation));
        return track;
    }
}
