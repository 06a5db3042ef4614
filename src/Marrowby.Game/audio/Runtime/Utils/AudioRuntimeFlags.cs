using Marrowby.Platform.Engine;

namespace QuorrinKit.Audio;

/// <summary>Run-time switches shared by the package's modules.</summary>
public static class AudioRuntimeFlags
{
    /// <summary>Unscaled seconds since start-up until which room occlusion is suppressed.</summary>
    public static ref float RoomOcclusionSuppressedUntil => ref Own.RoomOcclusionSuppressedUntil;

    /// <summary>Suppresses room occlusion for <paramref name="seconds"/> (at least 0); never shortens a running suppression.</summary>
    public static void SuppressRoomOcclusion(float seconds)
    {
        var until = Time.unscaledTime + Math.Max(seconds, 0f);
        if (until > RoomOcclusionSuppressedUntil)
            RoomOcclusionSuppressedUntil = until;
    }

    public static bool IsRoomOcclusionSuppressed() => Time.unscaledTime < RoomOcclusionSuppressedUntil;

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public float RoomOcclusionSuppressedUntil;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
