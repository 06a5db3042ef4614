using System.Numerics;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Audio;

/// <summary>The sounds the lodge makes in the running game: structures being built.</summary>
public sealed class LodgeSoundsScenarioTests
{
    private static GameEntity Player(GameSession game) =>
        Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetEntities());

    /// <summary>The names and positions of the effects that start playing during <paramref name="seconds"/>.</summary>
    private static List<(string Effect, Vector3 Position)> Heard(GameSession game, double seconds, Func<bool>? until = null)
    {
        var playback = game.Resolve<IAudioPlayback>();
        var heard = new List<(string, Vector3)>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < seconds * 60 && until?.Invoke() != true; i++)
        {
            game.Loop.Step(BootFixture.FrameSeconds);
            foreach (var voice in playback.EnumerateActiveVoices())
            {
                if (seen.Add(voice) && voice.Effect is { } effect)
                    heard.Add((effect.name, voice.OriginalRequest.Position));
            }
        }
        return heard;
    }

    [Fact]
    public void PayingTheReceptionsBuildZoneSoundsTheBuildWhereTheReceptionStandsAndItsWallsClickIntoPlace()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        Assert.True(new DebugBookmarkActions(game.Resolve<IBookmarksService>(), game.Resolve<IGameStateMachine>().RebootGame)
            .LoadBookmarkAndReboot("03 Reception build zone open"));
        game.Seconds(0.2);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var contexts = game.Resolve<Contexts>();
        var structures = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.Name, GameMatcher.WorldPosition));
        var reception = structures.GetEntities().Single(s => s.isReception);
        Assert.False(reception.isBuilt);
        Assert.DoesNotContain(Heard(game, 0.5), h => h.Effect is "sfx_build_complete" or "sfx_zone_pay_in_tick");

        // The keeper steps onto the build zone with the bookmark's 10 wood; the reception builds at once.
        Player(game).Rigidbody.position = new Vector3(-4f, 0f, 5f);
        var heard = Heard(game, 20, () => reception.isBuilt);
        heard.AddRange(Heard(game, 0.5));

        Assert.True(reception.isBuilt, "the reception was never built: " + string.Join(" | ", game.Problems));
        var build = Assert.Single(heard, h => h.Effect == "sfx_build_complete");
        Assert.Equal(reception.WorldPosition, build.Position);
        var walls = structures.GetEntities().Where(s => s.isBuilt && s.StructureTypeId == Code.Gameplay.Structure.StructureTypeId.Wall).ToList();
        Assert.NotEmpty(walls);
        Assert.Contains(heard, h => h.Effect == "sfx_zone_pay_in_tick" && walls.Any(w => w.WorldPosition == h.Position));
        Assert.Empty(game.Problems);
    }
}
