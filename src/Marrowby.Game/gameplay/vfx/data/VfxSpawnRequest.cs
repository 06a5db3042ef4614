using System.Numerics;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Vfx.Data;

/// <summary>What to play where: the effect's template, its world position and rotation, and the scale of its view.</summary>
public readonly record struct VfxSpawnRequest(AssetReference Asset, Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public VfxSpawnRequest(AssetReference asset, Vector3 position)
        : this(asset, position, Quaternion.Identity, Vector3.One)
    {
    }
}
