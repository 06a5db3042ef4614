/*
 * Appends analytics events to a local file, one JSON object per line. Write builds the line, calls
 * Rotate first if the line would overfill the current file, then appends. Rotate renames the
 * current file and deletes the oldest renamed ones. There is no locking, so calls must not
 * overlap.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace CorvantisSpace.Desktop;

/// <summary>
/// Keeps analytics events on this machine as newline-delimited JSON under "Analytics/" of the data folder. The
/// current file is rotated once it reaches its size; the oldest rotated files go so that all of them stay below the
/// total allowed.
/// </summary>
public sealed class AnalyticsSink
{
    public const string CurrentFileName = "events.ndjson";
    private readonly string _folder;
    private readonly long _fileBytes;
    private readonly long _totalBytes;
    private readonly Func<DateTime> _utcNow;
    /// <summary>
    /// Keeps names apart when two rotations fall within the same second.
    /// </summary>
    private int _rotation;

    public AnalyticsSink(string dataFolder, long fileBytes, long totalBytes, Func<DateTime>? utcNow = null)
    {
        _folder = Path.Combine(dataFolder, "Analytics");
        // Small limits are raised so that one full rotated file fits beside the current one: 100
        // and 500 become 1024 and 2048.
        _fileBytes = Math.Max(1024, fileBytes);
        _totalBytes = Math.Max(_fileBytes * 2, totalBytes);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Folder => _folder;
    public string CurrentPath => Path.Combine(_folder, CurrentFileName);

    /// <summary>Appends one event; the envelope must be a JSON object and is embedded as it is.</summary>
    public void Write(string eventName, string envelopeJson, string fps, int seq)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var sb = new StringBuilder(envelopeJson.Length + 128);
            using (var w = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)) { Formatting = Formatting.None })
            {
                w.WriteStartObject();
                w.WritePropertyName("seq"); w.WriteValue(seq);
                w.WritePropertyName("time"); w.WriteValue(_utcNow().ToString("O", CultureInfo.InvariantCulture));
                w.WritePropertyName("event"); w.WriteValue(eventName);
                w.WritePropertyName("fps"); w.WriteValue(fps ?? "");
                // Written without a check, so the envelope must be valid JSON free of line breaks,
                // or the one-event-per-line format is lost.
                w.WritePropertyName("envelope"); w.WriteRawValue(envelopeJson);
                w.WriteEndObject();
            }
            sb.Append('\n');
            var line = Encoding.UTF8.GetBytes(sb.ToString());
            // A line that exactly fills the file still fits. An oversized line is written whole
            // into a fresh file.
            if (File.Exists(CurrentPath) && new FileInfo(CurrentPath).Length + line.Length > _fileBytes) Rotate();
            using (var stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.Read))
                stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The event is dropped, not retried.
            CorvantisLog.Warning("Could not write the analytics file: " + e.GetType().Name);
        }
    }

    private void Rotate()
    {
        var stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path.Combine(_folder, $"events-{stamp}-{_rotation++:D4}.ndjson");
        File.Move(CurrentPath, target);
        var rotated = new DirectoryInfo(_folder).GetFiles("events-*.ndjson").OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        var total = rotated.Sum(f => f.Length);
        foreach (var file in rotated)
        {
            // Reserves room for a full current file. With limits 1024 and 4096, four rotated files
            // of 1000 give 5024, so the oldest goes; 4024 then fits.
            if (total + _fileBytes <= _totalBytes) break;
            total -= file.Length;
            file.Delete();
        }
    }
}
