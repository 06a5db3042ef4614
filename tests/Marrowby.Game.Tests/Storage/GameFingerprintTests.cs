using Code.Storage.Services;

namespace Marrowby.Game.Tests.Storage;

/// <summary>
/// A failed start's record names the game it failed on, so that a repaired or updated game puts the moved progress
/// back: any change of the content (a byte, a name, a file added) gives another fingerprint, and the same content the same.
/// </summary>
public sealed class GameFingerprintTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marrowby-fingerprint-" + Guid.NewGuid().ToString("N"));

    public GameFingerprintTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "configs"));
        File.WriteAllText(Path.Combine(_root, "catalogue.json"), "{\"entries\":[1,2,3]}");
        File.WriteAllText(Path.Combine(_root, "configs", "item_config_wood.json"), "{\"amount\":10}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string> Changes => new() { "one byte, same size", "a file renamed", "a file added", "a file emptied" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeOfTheContentIsAnotherGame(string change)
    {
        var before = GameFingerprint.Of(_root);
        Assert.Equal(before, GameFingerprint.Of(_root)); // the same content is the same game

        var wood = Path.Combine(_root, "configs", "item_config_wood.json");
        switch (change)
        {
            case "one byte, same size":
                // The repaired config of the failed one: same name, same size, one digit mended.
                File.WriteAllText(wood, "{\"amount\":12}");
                break;
            case "a file renamed":
                File.Move(wood, Path.Combine(_root, "configs", "item_config_wool.json"));
                break;
            case "a file added":
                File.WriteAllText(Path.Combine(_root, "configs", "item_config_stone.json"), "{}");
                break;
            case "a file emptied":
                File.WriteAllBytes(wood, []);
                break;
        }

        Assert.NotEqual(before, GameFingerprint.Of(_root));
    }
}
