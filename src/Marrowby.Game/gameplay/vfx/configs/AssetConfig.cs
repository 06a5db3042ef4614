using Marrowby.Platform.Assets;

namespace Code.Gameplay.Vfx.Configs;

/// <summary>A data asset naming one visual-effect template.</summary>
public sealed class AssetConfig
{
    public AssetReference asset = null!;

    public AssetReference Asset => asset;
}
