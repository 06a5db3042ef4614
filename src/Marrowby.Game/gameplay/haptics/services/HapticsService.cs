using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Packages.Vibration;
using VibrationManagement;

namespace Code.Gameplay.Haptics.Services;

public interface IHapticsService
{
    /// <summary>Vibrates, unless the player has switched vibration off.</summary>
    void Play(Vibration.Type type);
}

public sealed class HapticsService : IHapticsService
{
    private readonly ISettingsService _settings;

    public HapticsService(ISettingsService settings)
    {
        _settings = settings;
        Vibration.Enabled = true;
    }

    /// <summary>A backend used in place of the package's own (tests listen here instead of the shared static one).</summary>
    internal IVibrationService? Backend { get; init; }

    public void Play(Vibration.Type type)
    {
        if (!_settings.IsEnabled(SettingTypeId.Vibration))
            return;
        if (Backend is not null)
            Backend.Play(type);
        else
            Vibration.Play(type);
    }
}
