using System.Numerics;
using Code.Gameplay.Cinematic;
using Code.Gameplay.Cinematic.Behaviours;
using Code.Gameplay.Cinematic.Queries;
using Code.Gameplay.Cinematic.Systems;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Characters;

public sealed class CinematicTests
{
    private static (GameEntity Cinematic, CinematicDirector Director, TimelinePlayer Timeline) Cinematic(CharacterWorld world, double seconds)
    {
        var view = new SceneObject("Cinematic");
        var timeline = view.AddComponent<TimelinePlayer>();
        var rig = new SceneObject("Rig");
        timeline.Timeline = new TimelineAsset
        {
            Tracks = { new TransformTrack { Target = rig.Transform }.AddKey(0, Vector3.Zero, Quaternion.Identity).AddKey(seconds, Vector3.One, Quaternion.Identity) },
        };
        var director = view.AddComponent<CinematicDirector>();
        director.timelinePlayer = timeline;
        var cinematic = world.Unit(900, Vector3.Zero).AddCinematicTypeId(CinematicTypeId.Intro).AddCinematicDirector(director);
        cinematic.isCinematic = true;
        return (cinematic, director, timeline);
    }

    [Fact]
    public void APausedCinematicIsStillPlayingAndFinishesOnceItHasPlayedToItsEnd()
    {
        using var world = new CharacterWorld();
        world.WithPlayerSystem<PlayCinematicSystem>().WithPlayerSystem<CompleteCinematicSystem>().WithPlayerSystem<DestroyCinematicOnCompletedSystem>();
        var query = new CinematicQuery(world.Game);
        var (cinematic, director, timeline) = Cinematic(world, 1.0);

        world.Frames(5);
        Assert.True(query.IsCinematicPlaying(CinematicTypeId.Intro));
        timeline.Pause();
        world.Frames(40);
        // A pause is not an end: a watch-the-cinematic step still sees it playing, half-way through.
        Assert.True(query.IsCinematicPlaying(CinematicTypeId.Intro));
        Assert.False(cinematic.isDestructed);
        Assert.InRange(director.GetElapsedTime(), 0.1, 0.3);

        timeline.Resume();
        world.Frames(40);
        Assert.False(query.IsCinematicPlaying(CinematicTypeId.Intro));
        Assert.True(cinematic.isDestructed);
        Assert.Equal(director.GetDuration(), director.GetElapsedTime());
        Assert.False(cinematic.isPlayingCinematic);
    }

    [Fact]
    public void AStoppedCinematicIsOverAtOnce()
    {
        using var world = new CharacterWorld();
        world.WithPlayerSystem<PlayCinematicSystem>().WithPlayerSystem<CompleteCinematicSystem>().WithPlayerSystem<DestroyCinematicOnCompletedSystem>();
        var (cinematic, _, timeline) = Cinematic(world, 5.0);
        world.Frames(3);
        timeline.Stop();
        world.Frames(1);
        Assert.True(cinematic.isDestructed);
    }
}
