/*
 * Keeps the best results per body in memory and in a JSON file, with the replays that set them in
 * a subfolder. Load builds the book from disk. After a match, Update compares the finished replay
 * with the stored records, saves the replay, changes the records, rewrites the JSON and then
 * deletes replay files that no record names. Get answers from the dictionary that Read and Update
 * fill. JSON that does not parse gives a warning and an empty book instead of an exception.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Replays;

/// <summary>
/// Per body: best coverage, most kills, longest life and fastest full capture, each with its date and
/// the replay of the match that set it. A record changes only when a match beats it. The book is a JSON
/// file beside the replays it names; a name read from it is used only if it is one the book could have made.
/// </summary>
public sealed class RecordBook
{
    public const string FileName = "records.json";
    public const string ReplayFolderName = "Records";

    /// <summary>
    /// Body name to its records. Names compare ordinally, so case matters, and the inner dictionary
    /// holds only the kinds that have been set.
    /// </summary>
    private readonly Dictionary<string, Dictionary<RecordKind, BodyRecord>> _bodies = new(StringComparer.Ordinal);

    private RecordBook(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    public string ReplayFolder => Path.Combine(Folder, ReplayFolderName);

    /// <summary>Told when a match beat at least one record.</summary>
    public event Action<string, IReadOnlyList<RecordKind>>? Beaten;

    /// <summary>The book in <paramref name="folder"/>; a damaged file is set aside (never overwritten) and the book starts empty.</summary>
    public static RecordBook Load(string folder)
    {
        var book = new RecordBook(folder);
        var path = book.FilePath;
        if (!File.Exists(path))
        {
            return book;
        }

        try
        {
            book.Read(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            Log.Warning($"The records file could not be read ({e.Message}); it is kept as {Path.GetFileName(aside)} and the records start again");
            // Read fills the dictionary as it goes, so a bad third entry would otherwise leave the
            // first two behind in a half-read book.
            book._bodies.Clear();
            try
            {
                // With overwrite off, a second failure within the same second finds the name taken
                // and ends in the warning below.
                File.Move(path, aside, false);
            }
            catch (IOException moveFailure)
            {
                Log.Warning($"The damaged records file could not be set aside: {moveFailure.Message}");
            }
        }

        return book;
    }

    public BodyRecord? Get(string body, RecordKind kind) =>
        _bodies.TryGetValue(body, out var records) && records.TryGetValue(kind, out var record) ? record : null;

    /// <summary>The replay file of <paramref name="record"/>, when it is still there.</summary>
    public string? ReplayPath(BodyRecord record)
    {
        if (!ReplayLibrary.IsOwnFileName(record.Replay))
        {
            return null;
        }

        var path = Path.Combine(ReplayFolder, record.Replay);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Every record of the replay's body that it beats is replaced (its replay kept beside the book); the kinds beaten.</summary>
    public IReadOnlyList<RecordKind> Update(Replay replay)
    {
        // MatchReplay leaves the planet empty when the match had no body, and a match that faulted
        // sets no record.
        if (replay.Planet.Length == 0 || replay.Fault.Length > 0)
        {
            return [];
        }

        // Only the kinds are collected here. The book stays unchanged until the replay is stored,
        // so each comparison runs against the old records.
        var beaten = new List<RecordKind>();
        Consider(replay, RecordKind.Coverage, replay.Coverage, higher: true, beaten);
        Consider(replay, RecordKind.Kills, replay.Kills, higher: true, beaten);
        Consider(replay, RecordKind.LongestLife, replay.LongestLife, higher: true, beaten);
        // 0 means full capture was never reached; as the lowest time it must not count as the
        // fastest.
        if (replay.FullCaptureSeconds > 0f)
        {
            Consider(replay, RecordKind.FastestFullCapture, replay.FullCaptureSeconds, higher: false, beaten);
        }

        if (beaten.Count == 0)
        {
            return beaten;
        }

        var library = new ReplayLibrary(ReplayFolder);
        var path = library.KeepIn(ReplayFolder, replay, replay.Planet + "-" + replay.RecordedAt.ToString(CultureInfo.InvariantCulture));
        // Without a stored replay nothing counts as beaten, and the old records stay as they were.
        if (path is null)
        {
            return [];
        }

        // A body's first record creates its dictionary; the assignment also yields it, so the loop
        // below fills the stored one.
        var records = _bodies.TryGetValue(replay.Planet, out var r) ? r : _bodies[replay.Planet] = [];
        foreach (var kind in beaten)
        {
            // The kinds beaten in one match share one replay file. Only the bare name is kept, so
            // the book's folder can move.
            records[kind] = new BodyRecord(Value(replay, kind), replay.RecordedAt, Path.GetFileName(path));
        }

        // The order matters: the JSON names the new replay before old files go, so a stop in
        // between leaves a spare file, not a record without its replay. Listeners come last and
        // see the updated book.
        Write();
        RemoveUnused();
        Beaten?.Invoke(replay.Planet, beaten);
        return beaten;
    }

    /// <summary>
    /// Must pick the same field that Update passes to Consider for the kind. A new kind without its
    /// own arm would get the capture time.
    /// </summary>
    private static double Value(Replay replay, RecordKind kind) => kind switch
    {
        RecordKind.Coverage => replay.Coverage,
        RecordKind.Kills => replay.Kills,
        RecordKind.LongestLife => replay.LongestLife,
        _ => replay.FullCaptureSeconds,
    };

    private void Consider(Replay replay, RecordKind kind, double value, bool higher, List<RecordKind> beaten)
    {
        if (value <= 0)
        {
            return;
        }

        var old = Get(replay.Planet, kind);
        // The comparison is strict, so a tie keeps the older record: with 5 kills stored, 5
        // changes nothing and 6 beats it. A capture time of 75 beats 80. Without a stored record a
        // positive value is enough.
        if (old is null || (higher ? value > old.Value : value < old.Value))
        {
            beaten.Add(kind);
        }
    }

    private void Read(string text)
    {
        // The exceptions thrown here and below reach Load, which gives up the whole book, not just
        // the entry.
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not an object");
        foreach (var (body, node) in root)
        {
            if (node is not JsonObject kinds)
            {
                throw new FormatException($"the entry of {body} is not an object");
            }

            var records = new Dictionary<RecordKind, BodyRecord>();
            foreach (var (kindName, recordNode) in kinds)
            {
                // An unknown kind is skipped alone, unlike a malformed body entry; it is missing
                // from the file after the next Write. Names are case-sensitive.
                if (!Enum.TryParse<RecordKind>(kindName, false, out var kind) || recordNode is not JsonObject o)
                {
                    continue;
                }

                var value = o["value"]?.GetValue<double>() ?? throw new FormatException("a record without a value");
                var at = o["at"]?.GetValue<long>() ?? 0;
                var replay = o["replay"]?.GetValue<string>() ?? "";
                if (!double.IsFinite(value) || value < 0)
                {
                    throw new FormatException($"a record of {body} out of range");
                }

                // An unacceptable file name costs only the replay; the value stays and must still
                // be beaten.
                records[kind] = new BodyRecord(value, at, ReplayLibrary.IsOwnFileName(replay) ? replay : "");
            }

            _bodies[body] = records;
        }
    }

    private void Write()
    {
        var root = new JsonObject();
        foreach (var (body, records) in _bodies.OrderBy(static b => b.Key, StringComparer.Ordinal))
        {
            var kinds = new JsonObject();
            foreach (var (kind, record) in records.OrderBy(static k => k.Key))
            {
                // Kinds are stored by name, so reordering the enum keeps old files readable, while
                // renaming a member makes Read skip its entries.
                kinds[kind.ToString()] = new JsonObject { ["value"] = record.Value, ["at"] = record.At, ["replay"] = record.Replay };
            }

            root[body] = kinds;
        }

        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // The callback demands the same root that Read does, a JSON object. A failed write is only
        // logged; the records stay in memory, and the next Write writes the whole book again.
        if (!AtomicFile.TryWrite(FilePath, text, static back => JsonNode.Parse(back) is JsonObject))
        {
            Log.Warning($"The records could not be written to {FilePath}");
        }
    }

    // a replay that no record names any more goes; the book never grows past four files per body
    private void RemoveUnused()
    {
        if (!Directory.Exists(ReplayFolder))
        {
            return;
        }

        // Names are gathered over all bodies because their replays share one folder.
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var records in _bodies.Values)
        {
            foreach (var record in records.Values)
            {
                used.Add(record.Replay);
            }
        }

        // Files with this extension that no record names are deleted, so nothing else should store
        // replays in this folder.
        foreach (var file in Directory.GetFiles(ReplayFolder, "*" + ReplayLibrary.Extension))
        {
            if (!used.Contains(Path.GetFileName(file)))
            {
                // One file that is in use does not stop the rest; it is tried again when a record
                // is next beaten.
                try
                {
                    File.Delete(file);
                }
                catch (IOException e)
                {
                    Log.Warning($"An old record's replay could not be removed: {e.Message}");
                }
            }
        }
    }
}
