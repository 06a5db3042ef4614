using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Audio.Services;

public interface IAudioConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class AudioConfigsService : LabelledConfigsService, IAudioConfigsService
{
    public const string AudioConfigsLabel = "audio_configs";

    public AudioConfigsService(IAssetsService assets) : base(assets, AudioConfigsLabel)
    {
    }
}
