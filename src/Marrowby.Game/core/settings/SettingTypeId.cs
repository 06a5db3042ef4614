/*
 * Names the settings SettingsService reports changes of, and the steps of its frame rate.
 */
namespace Code.Infrastructure.Settings;

public enum SettingTypeId
{
    Unknown = 0,
    Music = 1,
    Effects = 2,
    Vibration = 3,
    Quality = 4,
    Framerate = 5,
}

public enum FramerateTypeId
{
    /// <summary>Treated as <see cref="Mid"/>.</summary>
    Unknown = 0,
    Low = 1,
    Mid = 2,
    Max = 3,
}
