/*
 * Builds small X authority files in memory and checks which cookie XAuthority.Find picks from them
 * for display 5 of one local host. Entry lays out one record, the Files rows join such records
 * into whole files, and the theory compares the data of the entry found with the row's expected
 * bytes. A second theory checks how XAuthority.FilePath chooses the path, with a dictionary
 * standing in for the process environment.
 */
using System.Text;
using Marrowby.Platform.Desktop;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>The cookie picked from an X authority file for a connection, as the X library picks it.</summary>
public sealed class XAuthorityTests
{
    private static readonly byte[] Host = "lodge-box"u8.ToArray();
    private static readonly byte[] Mine = [1, 2, 3, 4];
    private static readonly byte[] Other = [9, 9, 9, 9];

    /// <summary>One entry of an authority file: family, address, display number, name and data, each length big-endian.</summary>
    internal static byte[] Entry(ushort family, byte[] address, string number, string name, byte[] data)
    {
        // The high byte goes first, so a family of 256 would be written as 1, 0.
        var bytes = new List<byte> { (byte)(family >> 8), (byte)family };
        // The order of this array is the order of the fields in the file, so it must not change.
        foreach (var field in new[] { address, Encoding.ASCII.GetBytes(number), Encoding.ASCII.GetBytes(name), data })
        {
            // The length takes two bytes before the field itself: the nine bytes of "lodge-box"
            // are preceded by 0, 9, and an empty field is just 0, 0.
            bytes.Add((byte)(field.Length >> 8));
            bytes.Add((byte)field.Length);
            bytes.AddRange(field);
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and the cookie expected, where null means that no
    /// entry fits. An empty display number fits display 5, while "51" does not, which rules out a
    /// prefix match. The row cut short loses the last two of its four data bytes, so the length it
    /// declares runs past the end and the entry must be ignored.
    /// </summary>
    public static TheoryData<string, byte[], byte[]?> Files => new()
    {
        { "this host, this display", Entry(XAuthority.FamilyLocal, Host, "5", "MIT-MAGIC-COOKIE-1", Mine), Mine },
        { "this host, every display", Entry(XAuthority.FamilyLocal, Host, "", "MIT-MAGIC-COOKIE-1", Mine), Mine },
        { "any host", Entry(XAuthority.FamilyWild, [], "5", "MIT-MAGIC-COOKIE-1", Mine), Mine },
        { "another display first", [.. Entry(XAuthority.FamilyLocal, Host, "6", "MIT-MAGIC-COOKIE-1", Other), .. Entry(XAuthority.FamilyLocal, Host, "5", "MIT-MAGIC-COOKIE-1", Mine)], Mine },
        { "another host first", [.. Entry(XAuthority.FamilyLocal, "far"u8.ToArray(), "5", "MIT-MAGIC-COOKIE-1", Other), .. Entry(XAuthority.FamilyLocal, Host, "5", "MIT-MAGIC-COOKIE-1", Mine)], Mine },
        { "another kind first", [.. Entry(XAuthority.FamilyLocal, Host, "5", "XDM-AUTHORIZATION-1", Other), .. Entry(XAuthority.FamilyLocal, Host, "5", "MIT-MAGIC-COOKIE-1", Mine)], Mine },
        { "the first that fits wins", [.. Entry(XAuthority.FamilyLocal, Host, "5", "MIT-MAGIC-COOKIE-1", Mine), .. Entry(XAuthority.FamilyWild, [], "", "MIT-MAGIC-COOKIE-1", Other)], Mine },
        { "an address's family only", Entry(XAuthority.FamilyInternet, Host, "5", "MIT-MAGIC-COOKIE-1", Other), null },
        { "another display only", Entry(XAuthority.FamilyLocal, Host, "51", "MIT-MAGIC-COOKIE-1", Other), null },
        { "cut short", Entry(XAuthority.FamilyLocal, Host, "5", "MIT-MAGIC-COOKIE-1", Mine)[..^2], null },
        { "empty", [], null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheFirstCookieForThisConnectionIsTaken(string file, byte[] content, byte[]? cookie)
    {
        // The label only names the row in the test results; the discard marks it as deliberately
        // unused.
        _ = file;
        var found = XAuthority.Find(content, XAuthority.FamilyLocal, Host, "5");
        Assert.Equal(cookie, found?.Data);
        if (cookie is not null) Assert.Equal("MIT-MAGIC-COOKIE-1", Encoding.ASCII.GetString(found!.Value.Name));
    }

    [Theory]
    [InlineData("/tmp/a", "/home/p", "/tmp/a")]
    [InlineData("", "/home/p", "/home/p/.Xauthority")]
    [InlineData(null, "/home/p", "/home/p/.Xauthority")]
    [InlineData(null, null, null)]
    public void TheFileIsXauthorityElseTheHomeFolders(string? xauthority, string? home, string? path)
    {
        // A variable set to null here reads the same as a missing one, and the rows show an empty
        // XAUTHORITY falling back to the home folder too.
        var environment = new Dictionary<string, string?> { ["XAUTHORITY"] = xauthority, ["HOME"] = home };
        Assert.Equal(path, XAuthority.FilePath(name => environment.GetValueOrDefault(name)));
    }
}
