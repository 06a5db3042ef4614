using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Packages.Vibration;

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

    public void Play(Vibration.Type type)
    {
        if (_settings.IsEnabled(SettingTypeId.Vibration))
            Vibration.Play(type);
    }
}
