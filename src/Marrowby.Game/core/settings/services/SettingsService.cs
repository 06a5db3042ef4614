/*
 * Reads, changes and applies the player's settings. LoadProgress pushes the stored values to the
 * audio mixer and the engine; Toggle handles the four on/off settings and SetTargetFramerate the
 * frame rate, each storing and applying the new value before it raises OnSettingChanged. No method
 * here starts a save. The frame rate is stored as frames per second and turned back into its enum
 * step on load.
 */
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Storage;

namespace Code.Infrastructure.Settings.Services;

public interface ISettingsService
{
    FramerateTypeId Framerate { get; }

    event Action<SettingTypeId>? OnSettingChanged;

    /// <summary>Applies the stored settings; runs after every load of the progress.</summary>
    void LoadProgress();

    bool IsEnabled(SettingTypeId typeId);

    void Toggle(SettingTypeId typeId, bool value);

    void SetTargetFramerate(FramerateTypeId framerateTypeId);

    int GetFramerateValue(FramerateTypeId framerateTypeId);
}

/// <summary>
/// Music, effects, vibration, quality and frame rate. The values live in <see cref="SettingsSaveFile"/>, which this
/// service changes in place; they reach the preferences store with the next save.
/// </summary>
public sealed class SettingsService : ISettingsService
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IAudioMixerControl _mixerControl;

    public SettingsService(ISaveLoadService saveLoadService, IAudioMixerControl mixerControl)
    {
        _saveLoadService = saveLoadService;
        _mixerControl = mixerControl;
    }

    public event Action<SettingTypeId>? OnSettingChanged;

    /// <summary>
    /// Unknown until SetTargetFramerate has run once, which LoadProgress sees to; after that it is
    /// one of the three real steps.
    /// </summary>
    public FramerateTypeId Framerate { get; private set; }

    /// <summary>
    /// Fetched from the save service on each use instead of being kept in a field, so a change goes
    /// to the object the service returns at that moment.
    /// </summary>
    private SettingsSaveFile Settings => _saveLoadService.Get<SettingsSaveFile>();

    public void LoadProgress()
    {
        var settings = Settings;
        Apply(SettingTypeId.Music, settings.MusicEnabled);
        Apply(SettingTypeId.Effects, settings.EffectsEnabled);
        Apply(SettingTypeId.Vibration, settings.VibrationEnabled);
        Apply(SettingTypeId.Quality, settings.HighQuality);
        // The four switches above are applied without an event, but this call raises
        // OnSettingChanged for Framerate on every load. A stored rate that matches no step, such
        // as 45, becomes Unknown, is then taken as Mid, and 60 is written over it.
        SetTargetFramerate(GetFramerateType(settings.Framerate));
    }

    public bool IsEnabled(SettingTypeId typeId)
    {
        var settings = Settings;
        return typeId switch
        {
            SettingTypeId.Music => settings.MusicEnabled,
            SettingTypeId.Effects => settings.EffectsEnabled,
            SettingTypeId.Vibration => settings.VibrationEnabled,
            SettingTypeId.Quality => settings.HighQuality,
            _ => false,
        };
    }

    public void Toggle(SettingTypeId typeId, bool value)
    {
        // An unchanged value ends here, with no event. Types that have no switch read as false, so
        // only a value of true brings them to the default case, which logs an error and changes
        // nothing.
        if (value == IsEnabled(typeId))
            return;
        var settings = Settings;
        switch (typeId)
        {
            case SettingTypeId.Music:
                settings.MusicEnabled = value;
                break;
            case SettingTypeId.Effects:
                settings.EffectsEnabled = value;
                break;
            case SettingTypeId.Vibration:
                settings.VibrationEnabled = value;
                break;
            case SettingTypeId.Quality:
                settings.HighQuality = value;
                break;
            default:
                EngineLog.LogError($"Trying to toggle unknown setting {typeId}");
                return;
        }
        // The new value is already stored at this point, so a handler of the event that calls
        // IsEnabled sees the new state.
        Apply(typeId, value);
        OnSettingChanged?.Invoke(typeId);
    }

    public void SetTargetFramerate(FramerateTypeId framerateTypeId)
    {
        // Unknown has to become Mid first, since GetFramerateValue throws for it. An undefined
        // enum value still throws there, before the engine or the save file is touched.
        if (framerateTypeId == FramerateTypeId.Unknown)
            framerateTypeId = FramerateTypeId.Mid;
        var framesPerSecond = GetFramerateValue(framerateTypeId);
        Application.vSyncCount = 0;
        Application.targetFrameRate = framesPerSecond;
        Framerate = framerateTypeId;
        Settings.Framerate = framesPerSecond;
        OnSettingChanged?.Invoke(SettingTypeId.Framerate);
    }

    public int GetFramerateValue(FramerateTypeId framerateTypeId) => framerateTypeId switch
    {
        FramerateTypeId.Low => 30,
        FramerateTypeId.Mid => 60,
        FramerateTypeId.Max => 120,
        _ => throw new ArgumentOutOfRangeException(nameof(framerateTypeId), framerateTypeId, null),
    };

    private void Apply(SettingTypeId typeId, bool value)
    {
        switch (typeId)
        {
            case SettingTypeId.Music:
                _mixerControl.SetMusicVolume(value ? 1f : 0f);
                break;
            case SettingTypeId.Effects:
                _mixerControl.SetSoundVolume(value ? 1f : 0f);
                break;
            case SettingTypeId.Vibration:
                // Nothing is applied for vibration; the case keeps it out of the default branch,
                // which would log an error on every load.
                break;
            case SettingTypeId.Quality:
                Application.SetQualityLevel(value ? 1 : 0, true);
                break;
            default:
                EngineLog.LogError($"Trying to apply setting for type {typeId}");
                break;
        }
    }

    // Kept for the quality switch of the settings window; nothing calls it yet.
    private void SetQuality(bool highQuality) => Application.SetQualityLevel(highQuality ? 1 : 0, true);

    private static FramerateTypeId GetFramerateType(int framerate) => framerate switch
    {
        30 => FramerateTypeId.Low,
        60 => FramerateTypeId.Mid,
        120 => FramerateTypeId.Max,
        _ => FramerateTypeId.Unknown,
    };
}
