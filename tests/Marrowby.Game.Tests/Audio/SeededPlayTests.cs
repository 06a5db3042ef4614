using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Data;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.AssetManagement;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace Marrowby.Game.Tests.Audio;

/// <summary>
/// The game's random choices follow its seed: two games on the same seed draw the same chop variants and pitches,
/// scatter the same amounts of loot (the engine's generator) and wait the same times between ambient sounds, and
/// another seed draws otherwise, each of the three on its own.
/// </summary>
public sealed class SeededPlayTests
{
    [Fact]
    public void TheSameSeedDrawsTheSameSoundsAndLootAndAnotherSeedDoesNot()
    {
        // A session whose test names no seed draws from the sessions' own, never from the time.
        var first = Draws(null);
        var same = Draws(GameSession.DefaultSeed);
        var other = Draws(GameSession.DefaultSeed + 1);
        Assert.Equal(first, same);
        Assert.NotEqual(first.Sounds, other.Sounds);
        Assert.NotEqual(first.Loot, other.Loot);
        Assert.NotEqual(first.Ambience, other.Ambience);
    }

    private static (string Sounds, string Loot, string Ambience) Draws(int? seed)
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

        var sounds = string.Join("\n", drawn);
        drawn.Clear();

        // A dropped loot entry draws its amount and each piece's place and turn.
        var contexts = game.Resolve<Contexts>();
        var tree = contexts.game.GetGroup(GameMatcher.Harvestable).GetEntities().First(h => h.hasScatterRadius);
        var before = contexts.game.GetGroup(GameMatcher.LootDropItem).GetEntities().Select(l => l.Id).ToHashSet();
        tree.AddDropLootSelfRequest([new LootEntry(ItemTypeId.Wood, 1, 1000, 3)], false, 0);
        game.Seconds(0.1);
        foreach (var loot in contexts.game.GetGroup(GameMatcher.LootDropItem).GetEntities().Where(l => !before.Contains(l.Id)).OrderBy(l => l.Id))
            drawn.Add($"{loot.LootAmount} {loot.WorldRotation}");
        Assert.True(drawn.Count > 0, "the tree dropped nothing");
        var scattered = string.Join("\n", drawn);

        // Each ambient layer draws its wait for its next sound and which sound plays (the shipped presets have no
        // layers of their own, so the outdoors one is given two).
        var ambience = (QuorrinKit.Audio.Modules.AudioCore.GetCore()?.AmbientPresetPlayer as QuorrinKit.Audio.Modules.AmbientPresetPlayer.AmbientPresetPlayer)?.CurrentPreset;
        Assert.NotNull(ambience);
        var step = game.Resolve<IAssetsService>().Load<SoundEffect>("sfx_coin")!;
        ambience.SoundLayers =
        [
            new() { SoundEffects = [chop, step], MinTimeBetweenPlays = 0.2f, MaxTimeBetweenPlays = 1.5f },
            new() { SoundEffects = [step, chop], MinTimeBetweenPlays = 0.5f, MaxTimeBetweenPlays = 2f },
        ];
        var waits = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            game.Seconds(0.5);
            waits.Add(string.Join(" ", ambience.SoundLayers.Select(l => $"{l._nextPlayTime:R}/{l._currentEffect?.name}")));
        }
        Assert.Contains(waits, w => w.Contains(chop.name, StringComparison.Ordinal));
        return (sounds, scattered, string.Join("\n", waits.Distinct()));
    }
}
