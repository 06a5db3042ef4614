/*
 * Turns engine colours with float channels into Raylib's byte colours.
 */
using Raylib_cs;
using EngineColor = Marrowby.Platform.Engine.Color;

namespace Marrowby.Platform.Desktop;

internal static class RaylibConvert
{
    public static Color ToRaylib(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// 0.5 becomes 127.5, then 128; 1.2 becomes 306, clamped to 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
