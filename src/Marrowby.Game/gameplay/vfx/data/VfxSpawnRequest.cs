using System.Numerics;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Vfx.Data;

/// <summary>Where and how to spawn one visual effect.</summary>
public readonly record struct VfxSpawnRequest(AssetReference Asset, Vector3 Position, Quaternion Rotation, Vector3 Scale);
