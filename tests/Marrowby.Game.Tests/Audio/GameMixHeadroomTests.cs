using System.Numerics;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Loot;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Input;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Audio;

/// <summary>
/// The real game's mix, rendered offline while the finished lodge is busy, while the player chops a pine down and
/// while it fights a wolf: the master limiter keeps every sample under full scale, and wherever the mix stayed quiet
/// the limiter left it exactly as the groups summed it. Each play's clip variant, pitch and start delay follow the
/// session's seed, so every seed of the table sounds the same at every run.
/// </summary>
public sealed class GameMixHeadroomTests
{
    private const string Pine = "Choppable Pine 1";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheGamesLoudestMomentsStayUnderFullScaleAndItsQuietPartsAreUntouched(int seed)
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path, seed: seed);
        game.RunUntil<GameplayState>();
        game.PlayBookmark(ShippedBookmarksTests.FinishedLodgeName);
        game.Seconds(1);
        var output = (OfflineAudioOutput)AudioEngine.For(game.Loop).Output;
        var contexts = game.Resolve<Contexts>();
        var player = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetSingleEntity()!;
        var changes = game.Game.SceneContainer!.Resolve<IInventoryFactory>();
        changes.CreateChangeItemRequest(ItemTypeId.Axe, 1, player.Id);
        changes.CreateChangeItemRequest(ItemTypeId.Sword, 1, player.Id);

        // The busy lodge: workers at their stations, guests queueing and served at the reception.
        LodgeWalks.Walk(game.Loop, game.Input, () => player.WorldPosition, LodgeWalks.HearthToReceptionZone, BootFixture.FrameSeconds);
        var lodge = Record(game, output, 30, () => false);

        // Chopping: beside a pine until it falls, and its fall.
        var tree = contexts.game.GetGroup(GameMatcher.Harvestable).GetEntities().Single(h => h.Name == Pine);
        Place(player, tree.WorldPosition + new Vector3(-1.3f, 0, 0));
        var chopping = Record(game, output, 40, () => !tree.isAlive, thenSeconds: 3);
        Assert.False(tree.isAlive, "the pine still stands");

        // Fighting: beside a wolf until one of them falls.
        var wolves = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.Alive));
        var wolf = wolves.GetEntities().OrderBy(w => Vector3.Distance(w.WorldPosition, player.WorldPosition)).First();
        Place(player, wolf.WorldPosition + new Vector3(-1.2f, 0, 0));
        var fighting = Record(game, output, 30, () => !wolf.isAlive || player.isDead, thenSeconds: 2);
        Assert.True(player.isInCombat || !wolf.isAlive || player.isDead, "no fight began");

        foreach (var (moment, mix, unlimited) in new[] { ("the busy lodge", lodge.Mix, lodge.Unlimited), ("chopping", chopping.Mix, chopping.Unlimited), ("fighting", fighting.Mix, fighting.Unlimited) })
        {
            var peak = mix.Max(MathF.Abs);
            Assert.True(peak < 1f, $"{moment}: the mix reached {peak}");
            Assert.True(peak < MasterLimiter.Ceiling, $"{moment}: the mix reached {peak}, over the limiter's ceiling");
            AssertQuietPartsUntouched(moment, mix, unlimited);
        }
        // Chopping beside the player is loud enough for the limiter to work, whichever variant and pitch the chops drew
        // (from just over the knee to past full scale): the headroom above is the limiter's, not the quietness of a take.
        var choppingPeak = chopping.Unlimited.Max(MathF.Abs);
        Assert.True(choppingPeak > MasterLimiter.KneeStart, $"chopping peaked at only {choppingPeak}, under the limiter's knee");
        Assert.True(chopping.Mix.Where((s, i) => s != chopping.Unlimited[i]).Any(), $"chopping peaked at {choppingPeak} and the limiter never touched it");
    }

    private static (float[] Mix, float[] Unlimited) Record(GameSession game, OfflineAudioOutput output, double seconds, Func<bool> done, double thenSeconds = 0)
    {
        output.StartCapture((int)((seconds + thenSeconds + 1) * AudioEngine.OutputSampleRate));
        // A quest the busy lodge completes may show an interstitial, which holds the game until it is closed.
        for (var t = 0.0; t < seconds && !done(); t += BootFixture.FrameSeconds)
        {
            game.CloseWhatHoldsTheGame();
            game.Loop.Step(BootFixture.FrameSeconds);
        }
        for (var t = 0.0; t < thenSeconds; t += BootFixture.FrameSeconds)
        {
            game.CloseWhatHoldsTheGame();
            game.Loop.Step(BootFixture.FrameSeconds);
        }
        var result = (output.Captured.ToArray(), output.CapturedUnlimited.ToArray());
        output.StopCapture();
        return result;
    }

    /// <summary>
    /// Every frame whose last quarter second of sound stayed under the limiter's knee comes out exactly as mixed, and such
    /// frames are most of the moment (a limiter that lowered everything, or never let go, would fail here).
    /// </summary>
    private static void AssertQuietPartsUntouched(string moment, float[] mix, float[] unlimited)
    {
        Assert.Equal(unlimited.Length, mix.Length);
        var frames = mix.Length / 2;
        var window = AudioEngine.OutputSampleRate / 4;
        var lastLoud = -window - 1;
        var quiet = 0;
        for (var f = 0; f < frames; f++)
        {
            if (MathF.Max(MathF.Abs(unlimited[f * 2]), MathF.Abs(unlimited[f * 2 + 1])) > MasterLimiter.KneeStart)
                lastLoud = f;
            if (f - lastLoud <= window)
                continue;
            quiet++;
            if (mix[f * 2] != unlimited[f * 2] || mix[f * 2 + 1] != unlimited[f * 2 + 1])
                Assert.Fail($"{moment}: at {f / (float)AudioEngine.OutputSampleRate:F3} s, {window} frames after the last loud sample, the mix is ({mix[f * 2]}, {mix[f * 2 + 1]}) for ({unlimited[f * 2]}, {unlimited[f * 2 + 1]})");
        }
        Assert.True(quiet > frames / 2, $"{moment}: only {quiet} of {frames} frames were quiet");
        Assert.True(unlimited.Any(s => MathF.Abs(s) > 0.01f), $"{moment}: the game was silent");
    }

    private static void Place(GameEntity player, Vector3 at)
    {
        player.View.Transform.position = at;
        if (player.hasRigidbody)
            player.Rigidbody.position = at;
        player.ReplaceWorldPosition(at);
    }
}
