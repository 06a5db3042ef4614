using System.Numerics;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Camera.Configs;

/// <summary>How the camera follows the player: where it stands relative to the player, how fast it eases and how it looks.</summary>
public sealed class CameraConfig
{
    [Serialized] private Vector3 offset;
    [Serialized] private float smoothing;
    [Serialized] private Vector3 rotation;

    public CameraConfig()
    {
    }

    public CameraConfig(Vector3 offset, float smoothing, Vector3 rotation)
    {
        this.offset = offset;
        this.smoothing = smoothing;
        this.rotation = rotation;
    }

    public Vector3 Offset => offset;

    public float Smoothing => smoothing;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation => rotation;
}
