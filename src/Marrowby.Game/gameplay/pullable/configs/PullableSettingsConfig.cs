using Marrowby.Platform.Assets;

namespace Code.Gameplay.Pullable.Configs;

/// <summary>How loot flies to its collector: speed, arc, shortest flight and the scale it arrives at.</summary>
public sealed class PullableSettingsConfig
{
    [Serialized] private float pullSpeed = 12f;
    [Serialized] private float pullArcHeight = 3.5f;
    [Serialized] private float pullMinDuration = 0.25f;
    [Serialized] private float pullEndScale = 1f;

    public float PullSpeed => pullSpeed;
    public float PullArcHeight => pullArcHeight;
    public float PullMinDuration => pullMinDuration;
    public float PullEndScale => pullEndScale;
}
