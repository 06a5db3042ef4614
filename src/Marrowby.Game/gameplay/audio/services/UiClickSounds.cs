/*
 * Plays one 2D sound for button clicks anywhere in the interface. Initialize looks up the click
 * config once and subscribes to the static button event; from then on each click reaches
 * OnClicked, which uses the stored config, until Dispose unsubscribes.
 */
using Code.Gameplay.Audio.Configs;
using Marrowby.Platform.Injection;
using QuorrinKit.AssetManagement;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.UI.UiManagement.Elements.Buttons;

namespace Code.Gameplay.Audio.Services;

/// <summary>Plays the interface's click sound for every button click, from the first config labelled "audio_configs" that names one.</summary>
public sealed class UiClickSounds : IInitializable, IDisposable
{
    private readonly IAssetsService _assets;
    private readonly IAudioPlayback _playback;
    private UiSoundsConfig? _config;

    public UiClickSounds(IAssetsService assets, IAudioPlayback playback)
    {
        _assets = assets;
        _playback = playback;
    }

    public void Initialize()
    {
        foreach (var config in _assets.GetAssetsByLabel<UiSoundsConfig>(AudioConfigsService.AudioConfigsLabel))
        {
            if (config?.ButtonClick is not null)
            {
                _config = config;
                break;
            }
        }
        // Subscribes even when no config was found; OnClicked then does nothing. A second
        // Initialize without Dispose would play the sound twice per click.
        Button.AnyClicked += OnClicked;
    }

    public void Dispose() => Button.AnyClicked -= OnClicked;

    private void OnClicked(Button button)
    {
        if (_config?.ButtonClick is { } click)
            _playback.Play(SoundPlayRequest.Create2D(click));
    }
}
