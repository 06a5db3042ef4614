/*
 * Each test plays a new game's intro in a whole session over its own fresh data folder, moving
 * time on only through the session's Seconds. A test first runs to GameplayState, then finds the
 * intro as the one entity that is both Cinematic and CinematicDirector, and reads the flight's
 * progress from its director. The order matters, since the timings count from reaching
 * GameplayState and the intro's entity is gone once the flight is over. Two tests follow the
 * camera and the sound through to the end; the other two leave the usage data question unanswered
 * at the start to see whether it holds the flight.
 */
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
        // The folder is declared before the session because usings are disposed in reverse: the
        // session closes while its folder still exists.
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        var contexts = game.Resolve<Contexts>();
        // The group is live, so the same variable yields the intro now and nothing after the end.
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
        // Vector3 is a struct, so this keeps the early position while the rig moves on.
        var early = shown.Transform.position;

        // The timeline ends on the template's last key, which is the follow camera's pose over the spawn point.
        var last = director.cameraKeys[^1];
        Assert.Equal(last.time, duration, 3);
        var gameplayCamera = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.SmoothFollowMovement)).GetEntities().Single();
        var follow = gameplayCamera.Camera.Transform;
        Assert.True(Vector3.Distance(last.position, follow.position) < 0.05f, $"last key at {last.position}, the follow camera at {follow.position}");
        // A quaternion and its negative are the same turn, so a dot product near either 1 or -1
        // passes. The limit of 0.9999 allows about 1.6 degrees between the two poses.
        Assert.True(Quaternion.Dot(Marrowby.Platform.Engine.EngineMath.Euler(last.rotation), follow.rotation) is > 0.9999f or < -0.9999f);

        // One second has already run, so this stops half a second before the end. With a duration
        // of 8 s that is 1 + 6.5 = 7.5 s, and the 1.5 s further down reach 9 s, a second past the
        // end.
        game.Seconds(duration - 1.5);
        Assert.True(intro.isPlayingCinematic);
        Assert.True(Vector3.Distance(early, director.cameraRig!.position) > 5f, "the cinematic camera did not travel");

        game.Seconds(1.5);
        Assert.Empty(cinematics.GetEntities());
        // Back to the gameplay camera, from where the cinematic ended.
        Assert.Same(gameplayCamera.Camera, Marrowby.Platform.Engine.Camera.main);
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void AFirstStartHoldsTheIntroUntilTheUsageDataQuestionIsAnswered()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path, declineUsageData: false);
        game.RunUntil<GameplayState>();
        var contexts = game.Resolve<Contexts>();
        var cinematics = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Cinematic, GameMatcher.CinematicDirector));
        var ui = game.Resolve<QuorrinKit.UI.UiManagement.Services.IUiService>();

        game.Seconds(3);
        var consent = ui.GetWindow<CorvantisSpace.Desktop.ConsentWindow>();
        Assert.NotNull(consent);
        var intro = Assert.Single(cinematics.GetEntities());
        // Asked over the intro's first frame: the flight waits behind the question.
        Assert.Equal(0.0, intro.CinematicDirector.GetElapsedTime(), 3);
        // A second reading 5 s later tells a held flight from one that is merely slow to start.
        game.Seconds(5);
        Assert.Equal(0.0, intro.CinematicDirector.GetElapsedTime(), 3);

        consent!.HandleNo();
        game.Seconds(2);
        // The upper bound shows that the flight starts from its beginning: had the 8 s of waiting
        // counted, the director would stand near 10.
        Assert.InRange(intro.CinematicDirector.GetElapsedTime(), 1.0, 3.0);
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void AHeadlessRunAsksNothingAndPlaysTheIntro()
    {
        using var data = new DataFolder();
        // Batch mode is set before the start, and the question is not declined in advance, so the
        // missing window comes from the headless run and not from an answer already given.
        using var game = new GameSession(data.Path, beforeStart: () => Marrowby.Platform.Engine.EngineLoop.Current.Application.isBatchMode = true, declineUsageData: false);
        game.RunUntil<GameplayState>();
        game.Seconds(3);

        Assert.Null(game.Resolve<QuorrinKit.UI.UiManagement.Services.IUiService>().GetWindow<CorvantisSpace.Desktop.ConsentWindow>());
        var intro = Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Cinematic, GameMatcher.CinematicDirector)).GetEntities());
        Assert.True(intro.CinematicDirector.GetElapsedTime() > 1.0);
        // Nobody answered: the question waits for the next start in a window.
        Assert.False(game.Resolve<Marrowby.Platform.Engine.PreferencesStore>().HasKey(CorvantisSpace.Desktop.DesktopPlatformBridge.ConsentKey));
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
        // An unknown parameter gives NaN, which fails every comparison below, so a misspelled bus
        // name cannot pass either check.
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
        // Two seconds have already played, so a full duration more ends 2 s past the flight. The
        // next 4 s give the buses time to fade back before they are read.
        game.Seconds(duration);
        Assert.Empty(cinematics.GetEntities());
        game.Seconds(4);
        Assert.False(mixerControl.MixerInCinematicState);
        Assert.True(Db("GameMusicVol") > -10f, $"game music bus at {Db("GameMusicVol")} dB after the intro");
        Assert.True(Db("CinematicsMusicVol") < -40f, $"cinematic music bus at {Db("CinematicsMusicVol")} dB after the intro");
        Assert.Empty(game.Problems);
    }
}
