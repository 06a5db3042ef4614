namespace Code.Gameplay.Environment.SnowSystem.Services;

/// <summary>
/// A snow copy's 32-bit state: byte 0 is its cut level (0 intact … 255 fully cut away); bytes 1 to 3 are not used by
/// the game and are kept as they are.
/// </summary>
public static class SnowStatePacking
{
    public static byte GetByte(int v, int byteIndex) => (byte)((uint)v >> ((byteIndex & 3) * 8));

    public static void SetByte(ref int v, byte newValue, int byteIndex)
    {
        var shift = (byteIndex & 3) * 8;
        v = (int)(((uint)v & ~(0xFFu << shift)) | ((uint)newValue << shift));
    }
}
