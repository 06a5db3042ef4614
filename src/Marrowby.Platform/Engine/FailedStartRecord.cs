using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Engine;

/// <summary>A file moved aside after a failed start: its own name and the name it is kept under, both in the data folder.</summary>
public sealed record MovedFile(string File, string KeptAs);

/// <summary>
/// What the start-failure guard moved aside and on which game: <c>failed-start.json</c> in the data folder. While it is
/// there, the moved sets are waiting to be judged: a later start on a different game (repaired or updated) or a start
/// that fails without loading any stored set puts them back; the first frame of play on the same game clears it.
/// </summary>
public sealed class FailedStartRecord
{
    public const string FileName = "failed-start.json";
    private const int Format = 1;

    public FailedStartRecord(string game, string reason, IReadOnlyList<MovedFile> moved)
    {
        Game = game;
        Reason = reason;
        Moved = moved;
    }

    /// <summary>The fingerprint of the game (its build and content) the start failed on.</summary>
    public string Game { get; }

    /// <summary>The first line of the error that failed the latest start.</summary>
    public string Reason { get; }

    /// <summary>Every move, in the order made; a file moved twice (the copy a start restored from the backup) is listed twice.</summary>
    public IReadOnlyList<MovedFile> Moved { get; }

    public byte[] Encode()
    {
        var moved = new JArray(Moved.Select(m => new JObject { ["File"] = m.File, ["KeptAs"] = m.KeptAs }));
        var root = new JObject { ["Format"] = Format, ["Game"] = Game, ["Reason"] = Reason, ["Moved"] = moved };
        return Encoding.UTF8.GetBytes(root.ToString(Formatting.Indented));
    }

    /// <summary>The record the bytes hold, or null with the reason when they are not one.</summary>
    public static FailedStartRecord? Decode(byte[] bytes, out string problem)
    {
        problem = "";
        try
        {
            var root = JObject.Parse(DataFiles.DecodeText(bytes));
            if (root["Game"] is not { Type: JTokenType.String } game || root["Moved"] is not JArray moved)
            {
                problem = "it has no Game or Moved";
                return null;
            }

            var files = new List<MovedFile>();
            foreach (var entry in moved)
            {
                if (entry is not JObject { } item || item["File"] is not { Type: JTokenType.String } file || item["KeptAs"] is not { Type: JTokenType.String } kept
                    || !IsPlainName((string)file!) || !IsPlainName((string)kept!))
                {
                    problem = "a moved file is not a plain file name";
                    return null;
                }

                files.Add(new MovedFile((string)file!, (string)kept!));
            }

            var reason = root["Reason"] is { Type: JTokenType.String } r ? (string)r! : "";
            return new FailedStartRecord((string)game!, reason, files);
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            problem = LogText.Outside(exception.Message);
            return null;
        }
    }

    // Only names inside the data folder are ever moved back: an edited record cannot reach anywhere else.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name == Path.GetFileName(name) && name is not "." and not ".." && name.IndexOfAny(['/', '\\']) < 0;
}
