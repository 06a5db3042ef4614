using System.Numerics;
using Code.Gameplay.Effects.Factory;
using Code.Gameplay.Enemy;
using Code.Gameplay.Enemy.Factory;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.Audio.Modules.Playback;
using Xunit;

namespace Marrowby.Game.Tests.Audio;

/// <summary>
/// The units that take hits in the running game sound their hit where they stand: a wolf of the Wolf Woods and the
/// keeper, each with its own sound, once per hit that does not kill.
/// </summary>
public sealed class HitSoundsScenarioTests
{
    /// <summary>Runs <paramref name="seconds"/> and returns the effects that started, each with the transform it follows.</summary>
    private static List<(string Effect, object? Owner)> Heard(GameSession game, double seconds)
    {
        var playback = game.Resolve<IAudioPlayback>();
        var heard = new List<(string, object?)>();
        var before = new HashSet<object>(playback.EnumerateActiveVoices(), ReferenceEqualityComparer.Instance);
        var now = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < seconds * 60; i++)
        {
            game.Loop.Step(BootFixture.FrameSeconds);
            now.Clear();
            foreach (var voice in playback.EnumerateActiveVoices())
            {
                now.Add(voice);
                if (!before.Contains(voice) && voice.Effect is { } effect)
                    heard.Add((effect.name, voice.OriginalRequest.TargetTransform));
            }
            (before, now) = (now, before);
        }
        return heard;
    }

    [Fact]
    public void AHitOnAWolfOrOnTheKeeperSoundsItsOwnHitFromItsBody()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark(ShippedBookmarksTests.FinishedLodgeName);
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>();
        var scene = game.Game.SceneContainer!;
        var player = Assert.Single(contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetEntities());

        // A wolf as the dens make them, far from the keeper so that neither starts a fight.
        var wolf = scene.Resolve<IEnemyFactory>().CreateEnemy(EnemyTypeId.Wolf, new Vector3(-30f, 0f, -16f));
        game.Seconds(1);
        Assert.True(wolf.hasView, "the wolf has no view");
        var effects = scene.Resolve<IEffectFactory>();

        effects.CreateDamage(player.Id, wolf.Id, 1f);
        var wolfHit = Heard(game, 0.5);
        Assert.Contains(wolfHit, h => h.Effect == "sfx_wolf_growl" && ReferenceEquals(h.Owner, wolf.View.transform));

        effects.CreateDamage(wolf.Id, player.Id, 1f);
        var keeperHit = Heard(game, 0.5);
        Assert.Contains(keeperHit, h => h.Effect == "sfx_keeper_hurt" && ReferenceEquals(h.Owner, player.View.transform));
        Assert.DoesNotContain(keeperHit, h => h.Effect == "sfx_wolf_growl");
        Assert.DoesNotContain(game.Problems, p => p.Contains("Exception", StringComparison.Ordinal));
    }
}
