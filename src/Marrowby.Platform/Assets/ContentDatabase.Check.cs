using System.Collections.Concurrent;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Assets;

/// <summary>The start's check of the content's files, and the reads it hands to the loads.</summary>
public sealed partial class ContentDatabase
{
    // What the start's check read and parsed, filled from its threads as it goes; each taken (and forgotten) by the
    // file's first load.
    private readonly ConcurrentDictionary<string, byte[]> checkedBytes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, JObject> checkedDocuments = new(StringComparer.Ordinal);

    /// <summary>
    /// Checks, without building anything, that every file the content is made of can be used: each catalogued file and
    /// each part a catalogued scene lists, "catalogue.json" itself and the <paramref name="alsoFiles"/> (files the
    /// catalogue does not list, such as the fonts) is a readable regular file, a JSON one parses, and
    /// <paramref name="inspect"/> (given the path and the bytes; null when they are fine, else words that follow "the
    /// file") finds nothing wrong (a scene document itself only needs to be there: its load reads it and reports what
    /// is wrong in it). Returns one problem per file at fault (its message starts with the file's path), in catalogue
    /// order; a file that cannot be read now would otherwise fail, or be skipped, only when something first asks for it.
    /// </summary>
    public IReadOnlyList<ContentException> CheckFiles(IEnumerable<string>? alsoFiles = null, Func<string, byte[], string?>? inspect = null) =>
        BeginCheckFiles(alsoFiles, inspect).Finish();

    /// <summary>
    /// Starts <see cref="CheckFiles"/> on other threads and returns at once, so the start goes on meanwhile;
    /// <see cref="FileCheck.Finish"/> (on the main thread) waits for it and gives its problems. Each file is read once
    /// for the check and its load: what the check has read and parsed is kept as it goes, and the first load of the
    /// file takes it instead of reading the disk again (a file loaded before the check came to it is read by its load).
    /// </summary>
    public FileCheck BeginCheckFiles(IEnumerable<string>? alsoFiles = null, Func<string, byte[], string?>? inspect = null)
    {
        var extra = alsoFiles?.ToArray() ?? [];
        var entries = Catalogue.Entries.ToArray();
        // A thread of its own, not one waited for from the pool: a busy pool never holds the start at Finish.
        return new FileCheck(this, Task.Factory.StartNew(() => CheckAll(entries, extra, inspect), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    /// <summary>A check of the content's files under way (<see cref="BeginCheckFiles"/>).</summary>
    public sealed class FileCheck
    {
        private readonly ContentDatabase owner;
        private readonly Task<CheckedFile[]> running;
        private IReadOnlyList<ContentException>? problems;

        internal FileCheck(ContentDatabase owner, Task<CheckedFile[]> running)
        {
            this.owner = owner;
            this.running = running;
        }

        /// <summary>Waits for the check; the problems, in catalogue order.</summary>
        public IReadOnlyList<ContentException> Finish()
        {
            if (problems is not null)
                return problems;
            var found = running.GetAwaiter().GetResult();
            // A document its load read while the check ran is the load's copy; the check's is not kept beside it.
            foreach (var path in owner.documents.Keys)
                owner.checkedDocuments.TryRemove(path, out _);
            return problems = [.. found.Where(f => f.Problem is not null).Select(f => f.Problem!)];
        }
    }

    // Some threads, not all: the check runs beside the start's own work, which it must not crowd out.
    private static readonly int CheckThreads = Math.Max(1, Environment.ProcessorCount / 2);

    internal readonly record struct CheckedFile(string Path, ContentException? Problem, JObject? Document, byte[]? Bytes);

    // Off the main thread: touches nothing of the database's but the disk and the two concurrent stores of what it read.
    private CheckedFile[] CheckAll(AssetEntry[] entries, string[] alsoFiles, Func<string, byte[], string?>? inspect)
    {
        // The main catalogue is read (when there) before this runs; without it only its parts would be found.
        var files = new List<(string Path, bool Document)> { (AssetCatalogue.MainFile, false) };
        var results = new List<CheckedFile>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { AssetCatalogue.MainFile };
        foreach (var entry in entries)
        {
            if (!seen.Add(entry.Path))
                continue;
            if (entry.Type != ContentTypeRegistry.SceneType)
            {
                // A document its load parses into objects is kept parsed; one a reader of its own reads is kept as bytes.
                var document = entry.Type != ContentTypeRegistry.TextType && entry.Type != ContentTypeRegistry.BinaryType
                    && !Registry.TryGetDocumentReader(entry.Type, out _);
                files.Add((entry.Path, document));
                continue;
            }
            // A scene document is read by its own load, whose failure is the game's to show; here it must be there, and
            // when it parses (kept for its load) the parts it lists are checked like any other file.
            byte[] bytes;
            try
            {
                bytes = ReadFileBytes(entry.Path);
            }
            catch (ContentException missing)
            {
                results.Add(new CheckedFile(entry.Path, missing, null, null));
                continue;
            }
            IEnumerable<string> parts;
            try
            {
                var parsed = ContentJson.ParseWhole(entry.Path, DataFiles.DecodeText(bytes)) as JObject
                    ?? throw new ContentException(entry.Path, "a document is a JSON object");
                parts = new SceneDocument(entry.Key, entry.Path, parsed, this).ListedPartFiles().ToArray();
                checkedDocuments.TryAdd(entry.Path, parsed);
            }
            catch (ContentException)
            {
                continue;
            }
            foreach (var part in parts)
            {
                if (seen.Add(part))
                    files.Add((part, true));
            }
        }
        foreach (var file in alsoFiles)
        {
            if (seen.Add(file))
                files.Add((file, false));
        }
        // The files are only read and parsed, each on its own, so they are checked side by side.
        var found = new CheckedFile[files.Count];
        Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = CheckThreads }, i =>
        {
            found[i] = CheckFile(files[i].Path, files[i].Document, inspect);
            // Kept for the load at once (the main catalogue is read already).
            if (found[i].Document is { } document)
                checkedDocuments.TryAdd(files[i].Path, document);
            else if (found[i].Bytes is { } bytes && i > 0)
                checkedBytes.TryAdd(files[i].Path, bytes);
        });
        results.AddRange(found);
        return [.. results];
    }

    private CheckedFile CheckFile(string relativePath, bool document, Func<string, byte[], string?>? inspect)
    {
        try
        {
            var bytes = ReadFileBytes(relativePath);
            if (inspect?.Invoke(relativePath, bytes) is { } problem)
                return new CheckedFile(relativePath, new ContentException(relativePath, "the file " + problem), null, null);
            if (!relativePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                return new CheckedFile(relativePath, null, null, bytes);
            if (!document)
            {
                ContentJson.CheckSyntax(relativePath, DataFiles.DecodeText(bytes));
                return new CheckedFile(relativePath, null, null, bytes);
            }
            // Parsed once, here, for the load too; a JSON value that is not an object is the load's to report.
            return ContentJson.ParseWhole(relativePath, DataFiles.DecodeText(bytes)) is JObject parsed
                ? new CheckedFile(relativePath, null, parsed, null)
                : new CheckedFile(relativePath, null, null, bytes);
        }
        catch (ContentException e)
        {
            return new CheckedFile(relativePath, e, null, null);
        }
    }
}
