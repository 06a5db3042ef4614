/*
 * Drives the mixer control and the stinger player on a live core and reads the results back as
 * exposed mixer parameters, module state and active voices. Each test case gets a fresh fixture,
 * so cooldowns and filter ownership start clean. Delays and volume changes are reached by stepping
 * frames, while a filter change with zero duration is read at once.
 */
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.StingerPlayer.Scriptables;
using QuorrinKit.Audio.Utils;

namespace Marrowby.Game.Tests.Audio;

/// <summary>The mixer module's writes on the canonical mixer, and the stinger player's bookkeeping.</summary>
public sealed class AudioMixerControlTests : IDisposable
{
    private readonly AudioCoreFixture audio = new();

    public void Dispose() => audio.Dispose();

    /// <summary>
    /// An unknown parameter gives NaN, which equals no expected level, so a wrong name fails the
    /// assertion.
    /// </summary>
    private float Parameter(string name) => audio.Mixer.GetFloat(name, out var value) ? value : float.NaN;

    /// <summary>
    /// Decibels are 20 times the base-10 logarithm, so 0.5 gives -6.0206. The last row would give
    /// about -86 and is held at -80, though the stored volume stays 0.00005.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f, 0f)]
    [InlineData(-0.2f, 0f, -80f)]
    [InlineData(0.5f, 0.5f, -6.0206f)]
    [InlineData(0.00005f, 0.00005f, -80f)]
    public void AVolumeIsClampedAndMovesItsBusToTheDecibelLevelOverHalfASecondOfUnscaledTime(float value, float stored, float db)
    {
        var heard = new List<float>();
        audio.MixerControl.OnMusicVolumeChanged += heard.Add;
        Time.timeScale = 0f;
        audio.MixerControl.SetMusicVolume(value);
        audio.MixerControl.SetSoundVolume(value);
        audio.Seconds(0.25);
        // Partway through, the level may lie anywhere between the start at 0 dB and the target.
        Assert.InRange(Parameter("MusicBusVol"), Math.Min(db, 0f) - 0.01f, 0.01f);
        // Together 0.25 s and 0.35 s make 36 frames, or 0.6 s, just past the end of the change.
        audio.Seconds(0.35);
        Assert.Equal(db, Parameter("MusicBusVol"), 2);
        Assert.Equal(db, Parameter("SfxBusVol"), 2);
        Assert.Equal(stored, audio.MixerControl.MusicVolume);
        Assert.Equal([stored], heard);
        // Muted means a stored volume of exactly 0. At 0.00005 the bus is also at -80 dB, yet it
        // does not count as muted.
        Assert.Equal(stored == 0f, audio.MixerControl.IsMusicMutedInMixer());
    }

    [Fact]
    public void AFilterBelongsToTheFirstMufflerUntilItLetsGo()
    {
        object a = "A", b = "B";
        audio.MixerControl.MuffleSounds(1500f, a, 0f);
        // The second owner's request is dropped, not queued: once A lets go the filter opens to
        // 22000, not to B's 500.
        audio.MixerControl.MuffleSounds(500f, b, 0f);
        audio.MixerControl.UnMuffleSounds(b, 0f);
        Assert.Equal(1500f, Parameter("GameSoundsFilter"));
        audio.MixerControl.UnMuffleSounds(a, 0f);
        Assert.Equal(22000f, Parameter("GameSoundsFilter"));
        audio.MixerControl.MuffleSounds(500f, b, 0f);
        Assert.Equal(500f, Parameter("GameSoundsFilter"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStateStartedAgainBeforeItsEndsDelayedClearIsClearedByItAllTheSame(bool cinematic)
    {
        var mixer = audio.MixerControl;
        Func<bool> state = cinematic ? () => mixer.MixerInCinematicState : () => mixer.MixerInLoadingState;
        Action start = cinematic ? mixer.CinematicStart : mixer.LoadingScreenStart;
        Action end = cinematic ? mixer.CinematicEnd : mixer.LoadingScreenEnd;

        start();
        end();
        audio.Seconds(0.5);
        start();
        // The first end was called half a second ago, so its clear is still about half a second
        // away.
        Assert.True(state());
        // The end's call, a second after it, still clears the state the second start set.
        audio.Seconds(0.6);
        Assert.False(state());
        start();
        audio.Seconds(2);
        Assert.True(state());
    }

    /// <summary>
    /// Zero has no logarithm and 0.00001 would give -100, so both land on the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void LinearVolumesConvertToDecibels(float linear, float db) => Assert.Equal(db, AudioMath.LinearToDb(linear), 3);

    [Fact]
    public void StoppingTheCurrentStingerForgetsItAndKeepsTheCooldowns()
    {
        // Five seconds of sound, so the clip cannot run out during the three-second wait below.
        var cue = new StingerCue { CueId = "quest", SoundEffect = AudioCoreFixture.Effect("fanfare", frames: 48000 * 5) };
        audio.Frame();
        audio.Stingers.PlayStinger(cue);
        Assert.True(audio.Stingers.IsPlaying);
        Assert.Equal("quest", audio.Stingers.CurrentStingerId);

        audio.Stingers.StopCurrentStinger();
        Assert.False(audio.Stingers.IsPlaying);
        Assert.Equal("", audio.Stingers.CurrentStingerId);
        audio.Stingers.StopCurrentStinger();
        Assert.False(audio.Stingers.IsPlaying);

        // Three seconds outlast the one-second global cooldown, so the refusal comes from the
        // cue's own. The one voice left is the first fanfare: stopping cleared the player's record
        // but did not end the voice at once.
        audio.Seconds(3);
        audio.Stingers.PlayStinger(cue);
        Assert.False(audio.Stingers.IsPlaying);
        Assert.Single(audio.Voices.GetVoicesForEffect(cue.SoundEffect));
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.2, true)]
    public void TheGlobalStingerCooldownRefusesAnyCueForASecond(double gap, bool secondPlays)
    {
        // At 480 frames each clip lasts about 10 ms, so at either gap the first has ended and the
        // cooldown alone decides.
        var first = new StingerCue { CueId = "a", SoundEffect = AudioCoreFixture.Effect("a", frames: 480) };
        var second = new StingerCue { CueId = "b", SoundEffect = AudioCoreFixture.Effect("b", frames: 480) };
        audio.Frame();
        audio.Stingers.PlayStinger(first);
        audio.Seconds(gap);
        audio.Stingers.PlayStinger(second);
        Assert.Equal(secondPlays, audio.Stingers.CurrentStingerId == "b");
    }
}
