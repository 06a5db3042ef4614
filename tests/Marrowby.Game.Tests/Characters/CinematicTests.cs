/*
 * Verifies that a cinematic entity follows its timeline: it counts as playing while the timeline
 * runs and is marked destructed once the timeline ends, pauses or stops. The Cinematic helper
 * wires a timeline, a director and an entity together, and each test adds the play, complete and
 * destroy systems to a CharacterWorld before stepping frames. CinematicQuery reads the same game
 * context, so it reports what those systems left behind.
 */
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
        // The last key sits at the requested number of seconds, and that gives the timeline its
        // length: with 1.0, GetDuration returns 1.0.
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
    public void ACinematicPlaysToItsEndTellingItsTimelinesTimeAndIsThenDestroyed()
    {
        using var world = new CharacterWorld();
        // The order play, complete, destroy lets an ending noticed in a frame lead to the
        // destructed mark in that same frame.
        world.WithPlayerSystem<PlayCinematicSystem>().WithPlayerSystem<CompleteCinematicSystem>().WithPlayerSystem<DestroyCinematicOnCompletedSystem>();
        var query = new CinematicQuery(world.Game);
        var (cinematic, director, timeline) = Cinematic(world, 1.0);

        world.Frames(12);
        Assert.True(query.IsCinematicPlaying(CinematicTypeId.Intro));
        Assert.Equal(timeline.Time, director.GetElapsedTime());
        // Twelve frames are 0.48 s; the wide range tolerates a start or end that is a few frames
        // off.
        Assert.InRange(director.GetElapsedTime(), 0.3, 0.7);
        Assert.Equal(1.0, director.GetDuration());

        // Twenty more frames bring the total to 1.28 s, past the 1 s length.
        world.Frames(20);
        Assert.False(query.IsCinematicPlaying(CinematicTypeId.Intro));
        Assert.True(cinematic.isDestructed);
        // The timeline went back to its start when it ended; the elapsed time is the timeline's own.
        Assert.Equal(timeline.Time, director.GetElapsedTime());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATimelinePausedOrStoppedFromOutsideCountsAsFinished(bool paused)
    {
        using var world = new CharacterWorld();
        world.WithPlayerSystem<PlayCinematicSystem>().WithPlayerSystem<CompleteCinematicSystem>().WithPlayerSystem<DestroyCinematicOnCompletedSystem>();
        var query = new CinematicQuery(world.Game);
        // Five seconds is far longer than the frames stepped here, so the cinematic can't finish
        // by reaching its end.
        var (cinematic, director, timeline) = Cinematic(world, 5.0);
        world.Frames(12);
        Assert.True(query.IsCinematicPlaying(CinematicTypeId.Intro));

        if (paused)
            timeline.Pause();
        else
            timeline.Stop();
        world.Frames(1);

        Assert.False(query.IsCinematicPlaying(CinematicTypeId.Intro));
        Assert.True(cinematic.isDestructed);
        Assert.Equal(timeline.Time, director.GetElapsedTime());
        // Pausing keeps the time reached, about 0.48 s, while stopping rewinds to exactly 0.
        Assert.True(paused ? director.GetElapsedTime() > 0.1 : director.GetElapsedTime() == 0);
    }
}
