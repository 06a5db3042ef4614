using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Data;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.AssetManagement;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Marrowby.Game.Tests.Audio;

/// <summary>
/// The game's random choices follow its seed: two games on the same seed draw the same chop variants and pitches and
/// scatter the same amounts of loot, and another seed draws otherwise.
/// </summary>
public sealed class SeededPlayTests
{
    [Fact]
    public void TheSameSeedDrawsTheSameSoundsAndLootAndAnotherSeedDoesNot()
    {
        // A session whose test names no seed draws from the sessions' own, never from the time.
        var first = Draws(null);
        Assert.Equal(first, Draws(GameSession.DefaultSeed));
        Assert.NotEqual(first, Draws(GameSession.DefaultSeed + 1));
    }

    private static string Draws(int? seed)
    {
        using var data = new DataFolder();
        using var game = seed is { } named ? new GameSession(data.Path, seed: named) : new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        var drawn = new List<string>();

        // Each chop picks a variant and a pitch.
        var chop = game.Resolve<IAssetsService>().Load<SoundEffect>("sfx_axe_chop")!;
        var playback = game.Resolve<IAudioPlayback>();
        for (var i = 0; i < 6; i++)
        {
            game.Seconds(0.1); // past the effect's minimum time between calls
            var source = playback.Play(SoundPlayRequest.Create2D(chop));
            Assert.NotNull(source);
            drawn.Add($"{source.clip?.name} {source.pitch:R}");
        }

        // A dropped loot entry draws its amount and each piece's place and turn.
        var contexts = game.Resolve<Contexts>();
        var tree = contexts.game.GetGroup(GameMatcher.Harvestable).GetEntities().First(h => h.hasScatterRadius);
        var before = contexts.game.GetGroup(GameMatcher.LootDropItem).GetEntities().Select(l => l.Id).ToHashSet();
        tree.AddDropLootSelfRequest([new LootEntry(ItemTypeId.Wood, 1, 1000, 3)], false, 0);
        game.Seconds(0.1);
        foreach (var loot in contexts.game.GetGroup(GameMatcher.LootDropItem).GetEntities().Where(l => !before.Contains(l.Id)).OrderBy(l => l.Id))
            drawn.Add($"{loot.LootAmount} {loot.WorldRotation}");
        Assert.True(drawn.Count > 6, "the tree dropped nothing");
        return string.Join("\n", drawn);
    }
}
