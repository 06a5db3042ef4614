using System.Numerics;
using Code.Gameplay.Cinematic;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using QuorrinKit.Audio.Modules;
using QuorrinKit.Audio.Modules.Mixer;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>The intro cinematic on a new game: it flies over the clearing, ends where the gameplay camera is and hands over.</summary>
public sealed class IntroCinematicScenarioTests
{
    [Fact]
    public void TheIntroFliesOverTheClearingToTheGameplayCameraAndIsGoneAtItsEnd()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        var contexts = game.Resolve<Contexts>();
        var cinematics = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Cinematic, GameMatcher.CinematicDirector));

        game.Seconds(1);
        var intro = Assert.Single(cinematics.GetEntities());
        Assert.Equal(CinematicTypeId.Intro, intro.CinematicTypeId);
        Assert.True(intro.isPlayingCinematic);
        var director = intro.CinematicDirector;
        var duration = director.GetDuration();
        Assert.InRange(duration, 6.0, 12.0);
        // While it plays its camera is the one the window shows.
        var shown = Marrowby.Platform.Engine.Camera.main!;
        Assert.Same(director.cameraRig, shown.Transform);
        var early = shown.Transform.position;

        game.Seconds(duration - 1.5);
        Assert.True(intro.isPlayingCinematic);
        var gameplayCamera = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.SmoothFollowMovement)).GetEntities().Single();
        Assert.True(Vector3.Distance(early, director.cameraRig!.position) > 5f, "the cinematic camera did not travel");

        game.Seconds(1.5);
        Assert.Empty(cinematics.GetEntities());
        // Back to the gameplay camera, from where the cinematic ended.
        Assert.Same(gameplayCamera.Camera, Marrowby.Platform.Engine.Camera.main);
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void TheIntroPutsTheMixerInItsCinematicStateWithItsOwnMusicAndHandsTheGameItsSoundsBackAtItsEnd()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        var contexts = game.Resolve<Contexts>();
        var core = game.Resolve<IAudioCore>();
        var mixerControl = core.MixerControl!;
        var music = Assert.IsType<QuorrinKit.Audio.Modules.MusicPlayer.MusicPlayer>(core.MusicPlayer);
        var cinematics = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Cinematic, GameMatcher.CinematicDirector));
        float Db(string parameter) => MixerGuard.CanonicalMixer!.GetFloat(parameter, out var value) ? value : float.NaN;

        game.Seconds(2);
        var intro = Assert.Single(cinematics.GetEntities());
        Assert.True(intro.isPlayingCinematic);
        Assert.True(mixerControl.MixerInCinematicState);
        // The cinematic's buses are up and the game's own music is going down (it fades over 7 s); the intro's theme
        // plays on the cinematic source.
        Assert.True(Db("CinematicsMusicVol") > -1f, $"cinematic music bus at {Db("CinematicsMusicVol")} dB");
        Assert.True(Db("GameMusicVol") < -10f, $"game music bus at {Db("GameMusicVol")} dB");
        Assert.True(music.CinematicSource is { isPlaying: true }, "the intro's theme does not play");
        Assert.Equal("music_cinematic", music.CinematicSource!.clip!.name);

        var duration = intro.CinematicDirector.GetDuration();
        game.Seconds(duration);
        Assert.Empty(cinematics.GetEntities());
        game.Seconds(4);
        Assert.False(mixerControl.MixerInCinematicState);
        Assert.True(Db("GameMusicVol") > -10f, $"game music bus at {Db("GameMusicVol")} dB after the intro");
        Assert.True(Db("CinematicsMusicVol") < -40f, $"cinematic music bus at {Db("CinematicsMusicVol")} dB after the intro");
        Assert.Empty(game.Problems);
    }
}
