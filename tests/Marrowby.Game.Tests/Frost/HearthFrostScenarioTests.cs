/*
 * Runs a full game session on a temporary data folder and checks that frost entities follow the
 * fuel of the fireplace. The tests change only the fuel, or load a bookmark, and let the game's
 * own systems drive each DefrostAnimator. Results are read from the animator: its warmed flag, its
 * sparkles and the local height of its collider holder. Short waits check that a change has
 * started, longer ones that the move has ended.
 */
using System.Numerics;
using Code.Gameplay.Environment.Behaviours;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Frost;

/// <summary>
/// The shipped lodge, headless: the frost on the floor beside the hearth is there from a new game, lies frozen while
/// the fire has no fuel, thaws into the floor when it gets some and freezes back when it runs out; a lodge restored
/// with a burning fire starts with it thawed at once.
/// </summary>
public sealed class HearthFrostScenarioTests
{
    private static readonly Vector3 Hearth = new(-0.6f, 0f, 4.2f);

    /// <summary>
    /// Finds entities that carry both the Defrost and DefrostAnimator components and copies them to
    /// a list. The list is fixed when taken, but its animators are live, so later assertions on it
    /// see their current state.
    /// </summary>
    private static List<(GameEntity Entity, DefrostAnimator Animator)> Frost(GameSession session)
    {
        var game = session.Resolve<Contexts>().game;
        return game.GetGroup(GameMatcher.AllOf(GameMatcher.Defrost, GameMatcher.DefrostAnimator)).GetEntities()
            .Select(e => (e, e.DefrostAnimator)).ToList();
    }

    /// <summary>
    /// Throws when the holder is missing, which is why the first test asserts that it is set before
    /// reading the height.
    /// </summary>
    private static float HolderY(DefrostAnimator animator) => animator.collidersHolder!.localPosition.Y;

    [Fact]
    public void TheFrostByTheHearthLiesFrozenFromANewGameThawsWithFuelAndFreezesWhenItRunsOut()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1);

        var frost = Frost(session);
        Assert.True(frost.Count >= 2, $"{frost.Count} defrost objects in the scene");
        foreach (var (_, animator) in frost)
        {
            var at = animator.Transform.position;
            // Compares X and Z only, so the height of the frost object does not count towards the
            // 2.5 units.
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(Hearth.X, Hearth.Z)) < 2.5f, $"{animator.SceneObject.Name} at {at} is not by the hearth");
            Assert.NotNull(animator.collidersHolder);
            Assert.NotNull(animator.sparkParticle);
            Assert.True(animator.warmingYPosition < animator.freezeYPosition, $"{animator.SceneObject.Name} does not sink when it thaws");
            Assert.False(animator.IsWarmed);
            Assert.Equal(animator.freezeYPosition, HolderY(animator), 3);
        }

        // The shipped fireplace is fed and later goes out.
        var game = session.Resolve<Contexts>().game;
        var fireplace = game.GetGroup(GameMatcher.AllOf(GameMatcher.Fireplace, GameMatcher.FuelAmount)).GetSingleEntity()!;
        fireplace.ReplaceFuelAmount(5);
        session.Seconds(0.1);
        Assert.All(frost, f => Assert.True(f.Animator.IsWarmed));
        // Has to be checked this soon after fuelling, while the sparkles still play.
        Assert.All(frost, f => Assert.True(f.Animator.sparkParticle!.IsPlaying, $"{f.Animator.SceneObject.Name} thaws without sparkles"));
        // Durations are set per object, so the wait is the longest of them plus half a second of
        // slack.
        session.Seconds(frost.Max(f => f.Animator.warmingDuration) + 0.5);
        Assert.All(frost, f => Assert.Equal(f.Animator.warmingYPosition, HolderY(f.Animator), 3));

        fireplace.ReplaceFuelAmount(0);
        session.Seconds(0.1);
        Assert.All(frost, f => Assert.False(f.Animator.IsWarmed));
        session.Seconds(frost.Max(f => f.Animator.freezeDuration) + 0.5);
        Assert.All(frost, f => Assert.Equal(f.Animator.freezeYPosition, HolderY(f.Animator), 3));
        Assert.DoesNotContain(session.Problems, p => p.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("04 Restaurant open", false)]
    [InlineData("05 Staffed lodge", true)]
    public void ALodgeRestoredWithTheFireItHadShowsTheFrostAsTheFireLeftIt(string bookmark, bool burning)
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.PlayBookmark(bookmark);
        session.Seconds(0.2);

        var frost = Frost(session);
        Assert.NotEmpty(frost);
        foreach (var (_, animator) in frost)
        {
            Assert.Equal(burning, animator.IsWarmed);
            // The wait after loading is a fixed 0.2 s and ignores the animation durations: the
            // holder is expected at its end height already.
            Assert.Equal(burning ? animator.warmingYPosition : animator.freezeYPosition, HolderY(animator), 3);
            // Thawed at the load, at once: no sparkles.
            Assert.False(animator.sparkParticle!.IsPlaying);
        }
    }
}
