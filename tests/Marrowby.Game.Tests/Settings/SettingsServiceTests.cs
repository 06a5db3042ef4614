/*
 * Tests SettingsService against a storage fixture, an engine loop and a mixer that writes down its
 * volume calls. Changes go through Toggle or SetTargetFramerate, which alter the save file object
 * in memory and apply the value at once; they reach the store only with the next SaveProgress.
 * LoadProgress takes the other direction, from save file to mixer and application. The tests read
 * the effects from three recordings, the mixer's calls, the announced setting changes and the
 * logged errors, and from the loop's Application.
 */
using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Code.Storage.SaveFiles;
using Marrowby.Game.Tests.Storage;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Mixer;

namespace Marrowby.Game.Tests.Settings;

public sealed class RecordingMixer : IAudioMixerControl
{
    /// <summary>
    /// Holds both volumes in one list, so comparing it checks the order of the calls as well as
    /// their values; a volume of 1f is written as "music 1".
    /// </summary>
    public List<string> Calls { get; } = new();

    public void SetMusicVolume(float value) => Calls.Add("music " + value);

    public void SetSoundVolume(float value) => Calls.Add("sound " + value);

    public float SoundVolume => 1f;
    public float MusicVolume => 1f;
    public bool MixerInCinematicState => false;
    public bool MixerInLoadingState => false;
    /// <summary>
    /// The empty accessors accept a subscription and drop it, so no handler is ever called from
    /// here.
    /// </summary>
    public event Action<float>? OnSoundVolumeChanged { add { } remove { } }
    public event Action<float>? OnMusicVolumeChanged { add { } remove { } }
    public void MuffleAll(float frequency, object muffler, float duration) { }
    public void UnMuffleAll(object muffler, float duration) { }
    public void MuffleMusic(float frequency, object muffler, float duration) { }
    public void UnMuffleMusic(object muffler, float duration) { }
    public void MuffleSounds(float frequency, object muffler, float duration) { }
    public void UnMuffleSounds(object muffler, float duration) { }
    public void CinematicStart() { }
    public void CinematicEnd() { }
    public void CinematicStart(float mixerAdjustTime) { }
    public void CinematicEnd(float mixerAdjustTime) { }
    public void AdjustAnyMixerParam(string parameterName, float parameterValue, string? killOperationId, string? thisOperationId, float duration) { }
    public void LoadingScreenStart() { }
    public void LoadingScreenEnd() { }
    public bool IsSoundMutedInMixer() => false;
    public bool IsMusicMutedInMixer() => false;
    public void CaptureMixerState() { }
    public void RestoreMixerState(float duration) { }
}

/// <summary>
/// xUnit creates a new instance for each test and each theory row, so the recordings and the
/// storage start empty every time.
/// </summary>
public class SettingsServiceTests
{
    private readonly EngineLoop loop = new(new TestClock());
    private readonly StorageFixture storage = new();
    private readonly RecordingMixer mixer = new();
    private readonly List<SettingTypeId> changes = new();
    private readonly List<string> errors = new();
    /// <summary>
    /// Not readonly, because the restart test replaces it with a service built on the restarted
    /// storage.
    /// </summary>
    private SettingsService service;

    public SettingsServiceTests()
    {
        loop.Log.ConsoleOutput = false;
        loop.Log.logMessageReceived += (condition, _, type) =>
        {
            // Other log types are let through unrecorded, so an assertion on errors is not
            // disturbed by warnings or plain messages.
            if (type == LogType.Error)
                errors.Add(condition);
        };
        service = NewService();
    }

    /// <summary>
    /// Takes storage.Service as it is at the moment of the call, so after a restart this must be
    /// called again. The mixer and the list of changes are shared with the earlier service and keep
    /// their old entries.
    /// </summary>
    private SettingsService NewService()
    {
        var s = new SettingsService(storage.Service, mixer);
        s.OnSettingChanged += changes.Add;
        return s;
    }

    [Fact]
    public void ANewProgressPlaysAtFullVolumeHighQualityAnd60FramesWithoutVerticalSync()
    {
        service.LoadProgress();

        Assert.Equal(["music 1", "sound 1"], mixer.Calls);
        Assert.True(service.IsEnabled(SettingTypeId.Vibration));
        Assert.Equal(1, loop.Application.QualityLevel);
        Assert.Equal(60, loop.Application.targetFrameRate);
        Assert.Equal(0, loop.Application.vSyncCount);
        Assert.Equal(FramerateTypeId.Mid, service.Framerate);
        // Loading sets both volumes on the mixer without announcing them; the frame rate is the
        // one setting that listeners hear about.
        Assert.Equal([SettingTypeId.Framerate], changes);
    }

    [Fact]
    public void ChangedSettingsAreStoredWithTheNextSaveAndAppliedAfterTheNextLoad()
    {
        service.LoadProgress();
        service.Toggle(SettingTypeId.Music, false);
        service.Toggle(SettingTypeId.Quality, false);
        service.Toggle(SettingTypeId.Vibration, false);
        service.SetTargetFramerate(FramerateTypeId.Max);
        storage.Service.SaveProgress();

        storage.Restart().LoadProgress();
        // Drops the calls made by the first load and the toggle, so that what follows shows the
        // second load alone.
        mixer.Calls.Clear();
        service = NewService();
        service.LoadProgress();

        Assert.Equal(["music 0", "sound 1"], mixer.Calls);
        Assert.False(service.IsEnabled(SettingTypeId.Music));
        Assert.True(service.IsEnabled(SettingTypeId.Effects));
        Assert.False(service.IsEnabled(SettingTypeId.Vibration));
        // Quality is stored as a switch: off gives level 0, on gives level 1.
        Assert.Equal(0, loop.Application.QualityLevel);
        Assert.Equal(120, loop.Application.targetFrameRate);
        Assert.Equal(FramerateTypeId.Max, service.Framerate);
    }

    [Fact]
    public void NothingIsWrittenUntilTheNextSave()
    {
        // Puts a save with effects on into the store first. The toggle after it changes memory
        // alone, so the restart brings the stored true back.
        storage.Service.SaveProgress();
        service.Toggle(SettingTypeId.Effects, false);

        storage.Restart().LoadProgress();

        Assert.True(storage.Service.Get<SettingsSaveFile>().EffectsEnabled);
    }

    [Theory]
    [InlineData(45, 60, FramerateTypeId.Mid)]
    [InlineData(30, 30, FramerateTypeId.Low)]
    [InlineData(120, 120, FramerateTypeId.Max)]
    [InlineData(0, 60, FramerateTypeId.Mid)]
    public void AStoredFrameRateIsAppliedAndStoredAsOneOfTheThreeRates(int stored, int applied, FramerateTypeId type)
    {
        // Writes to the save file object directly, as SetTargetFramerate takes a FramerateTypeId
        // and could not produce a rate such as 45.
        storage.Service.Get<SettingsSaveFile>().Framerate = stored;

        service.LoadProgress();

        Assert.Equal(applied, loop.Application.targetFrameRate);
        // The corrected rate also goes back into the save file object: a stored 45 or 0 becomes
        // 60, while 30 and 120 stay as they are.
        Assert.Equal(applied, storage.Service.Get<SettingsSaveFile>().Framerate);
        Assert.Equal(type, service.Framerate);
    }

    [Fact]
    public void TogglingToTheCurrentValueDoesNothing()
    {
        // Works without a load because a new save file has music on, which makes this first toggle
        // a real change.
        service.Toggle(SettingTypeId.Music, false);
        Assert.Equal(["music 0"], mixer.Calls);
        Assert.Equal([SettingTypeId.Music], changes);
        Assert.False(storage.Service.Get<SettingsSaveFile>().MusicEnabled);

        service.Toggle(SettingTypeId.Music, false);

        Assert.Equal(["music 0"], mixer.Calls);
        Assert.Equal([SettingTypeId.Music], changes);
    }

    /// <summary>
    /// Unlike Toggle, SetTargetFramerate does not compare with the current value: two equal calls
    /// give two announcements.
    /// </summary>
    [Fact]
    public void SettingTheSameFrameRateAgainStillTellsListeners()
    {
        service.SetTargetFramerate(FramerateTypeId.Low);
        service.SetTargetFramerate(FramerateTypeId.Low);

        Assert.Equal([SettingTypeId.Framerate, SettingTypeId.Framerate], changes);
        Assert.Equal(30, loop.Application.targetFrameRate);
    }

    [Fact]
    public void SettingsThatAreNotSwitchesAreRefusedWithAnError()
    {
        // Asking about a setting that is no switch just answers false; the errors checked below
        // come from the two toggles alone.
        Assert.False(service.IsEnabled(SettingTypeId.Framerate));

        service.Toggle(SettingTypeId.Framerate, true);
        service.Toggle(SettingTypeId.Unknown, true);

        Assert.Equal(["Trying to toggle unknown setting Framerate", "Trying to toggle unknown setting Unknown"], errors);
        Assert.Empty(changes);
        Assert.Empty(mixer.Calls);
    }

    [Theory]
    [InlineData(FramerateTypeId.Unknown)]
    [InlineData((FramerateTypeId)7)]
    public void OnlyTheThreeRatesHaveAFrameRate(FramerateTypeId type)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => service.GetFramerateValue(type));
        Assert.Equal("framerateTypeId", e.ParamName);
    }
}
