using Marrowby.Platform.Assets;

namespace Code.Gameplay.Enemy.Configs;

/// <summary>Data asset of one kind; the templates its views are made from (each reference may be empty).</summary>
public sealed class EnemyConfig
{
    public AssetReference? enemyAsset;
}
