using Marrowby.Platform.Assets;
using Marrowby.Platform.Tests.Preferences;

namespace Marrowby.Platform.Tests.Assets;

/// <summary>
/// Content is read only from regular files: a pipe or a link to an endless device where a document or a catalogue
/// belongs fails naming the file, at once, instead of holding the start forever or filling the memory.
/// </summary>
public sealed class OddContentFileTests
{
    public static TheoryData<string, string> OddFiles => new()
    {
        { "document", "pipe" },
        { "document", "link" },
        { "catalogue", "pipe" },
        { "catalogue", "link" },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task AnOddContentFileFailsNamingTheFile(string where, string odd)
    {
        using var content = new ContentFixture();
        content.Write("catalogue.json", """{ "assets": [] }""");
        var relative = where == "document" ? "configs/odd.json" : "catalogue.odd.json";
        var full = Path.Combine(content.Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (odd == "pipe")
            PreferencesStoreReadFailureTests.MakePipe(full);
        else
            File.CreateSymbolicLink(full, "/dev/zero");

        var failure = await Task.Run(() => Record.Exception(() =>
        {
            var database = content.Open();
            database.ReadDocument(relative);
        })).WaitAsync(TimeSpan.FromMinutes(1));

        var error = Assert.IsType<ContentException>(failure);
        Assert.Equal($"{relative}: the file is not a regular file (a pipe, a device or a socket)", error.Message);
    }
}
