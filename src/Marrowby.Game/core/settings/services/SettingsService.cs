namespace Code.Infrastructure.Settings.Services;

public interface ISettingsService
{
    /// <summary>Applies the saved player settings.</summary>
    void LoadProgress();
}

/// <summary>The player's settings; nothing to apply yet.</summary>
public sealed class SettingsService : ISettingsService
{
    public void LoadProgress()
    {
    }
}
