using Marrowby.Platform.Desktop.Imaging;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>A screenshot is written whole or said not written; a disk that fills up under it never passes for written.</summary>
public sealed class ScreenshotFileTests : IDisposable
{
    private const int Capacity = 16 * 1024;

    private readonly string folder = Directory.CreateTempSubdirectory("marrowby-shotfile-").FullName;

    public enum Disk
    {
        /// <summary>The write refused once the disk is full, as the system says it.</summary>
        FullOnWrite,
        /// <summary>The write takes what fits and says nothing; the file is short.</summary>
        CutSilently,
        /// <summary>Everything accepted into the cache; the disk refuses it when it is flushed.</summary>
        FullOnFlush,
    }

    public static TheoryData<Disk> Disks => new() { Disk.FullOnWrite, Disk.CutSilently, Disk.FullOnFlush };

    [Theory]
    [MemberData(nameof(Disks))]
    public void AWriteThatDoesNotCompleteIsNotWrittenAndLeavesTheEarlierScreenshotInPlace(Disk disk)
    {
        var path = Path.Combine(folder, "shot.png");
        File.WriteAllBytes(path, [1, 2, 3]);
        var image = Image(Capacity * 3);

        var why = ScreenshotFile.Write(image, path, partial => new SmallDisk(partial, disk));

        Assert.NotNull(why);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["shot.png"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteThatFitsIsWrittenWholeAndNothingIsLeftBesideIt()
    {
        var path = Path.Combine(folder, "sub", "shot.png");
        var image = Image(Capacity / 2);

        Assert.Null(ScreenshotFile.Write(image, path, partial => new SmallDisk(partial, Disk.FullOnWrite)));

        Assert.Equal(image, File.ReadAllBytes(path));
        Assert.Equal(["shot.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    public void Dispose() => Directory.Delete(folder, true);

    private static byte[] Image(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A file on a disk with room for <see cref="Capacity"/> bytes, full in the way <see cref="Disk"/> says.</summary>
    private sealed class SmallDisk(string path, Disk disk) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        private long taken;

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (disk == Disk.FullOnFlush)
            {
                taken += count;
                base.Write(buffer, offset, count);
                return;
            }

            var room = (int)Math.Min(count, Capacity - taken);
            base.Write(buffer, offset, room);
            taken += room;
            if (room < count && disk == Disk.FullOnWrite)
                throw new IOException("No space left on device");
        }

        public override void Flush(bool flushToDisk)
        {
            base.Flush(flushToDisk);
            if (disk == Disk.FullOnFlush && taken > Capacity)
                throw new IOException("No space left on device");
        }
    }
}
