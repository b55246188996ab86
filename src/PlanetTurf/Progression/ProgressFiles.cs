using System.Globalization;
using System.Text;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Progression;

/// <summary>
/// Where the per-body progress files live: directly in a folder (the data folder in a real run), or in
/// memory (tests, headless matches, which must not touch the player's progress). Writes go through a
/// temp file that is read back and checked, then renamed over the old file, so a crash at any point
/// leaves either the old file or the new one. They run in order on one writer thread; that thread is
/// a foreground thread, so the process does not exit before the last queued write is on disk.
/// </summary>
public sealed class ProgressFiles
{
    /// <summary>Far above a full-planet best (a few MB); anything bigger is not a progress file.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public const string TempName = "temp";

    private readonly Dictionary<string, string> _memory = new(StringComparer.Ordinal);
    private readonly Queue<(string Name, Func<string> Text, Func<string, bool> IsValid)> _queue = new();
    private readonly Lock _lock = new();
    private readonly HashSet<string> _readOnly = new(StringComparer.Ordinal);
    private Thread? _writer;

    /// <summary>Files in memory only.</summary>
    public ProgressFiles()
    {
    }

    public ProgressFiles(string folder) => Folder = Path.GetFullPath(folder);

    /// <summary>The folder, or none when the files are kept in memory.</summary>
    public string? Folder { get; }

    /// <summary>A body name that can name a file: no folders, nothing the file system reads specially, not the temp file.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= 128 && name != "." && name != ".." && name != TempName
        && !name.Contains("..", StringComparison.Ordinal) && name.Trim() == name
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\', ':', '*', '?', '"', '<', '>', '|']) < 0
        && !name.Contains(".corrupt-", StringComparison.Ordinal);

    public string PathOf(string name) => Path.Combine(Folder ?? "", name);

    public bool Exists(string name)
    {
        if (Folder is null)
        {
            lock (_lock)
            {
                return _memory.ContainsKey(name);
            }
        }

        return File.Exists(PathOf(name));
    }

    /// <summary>The file's text; none with the reason when it cannot be read or is too big to be a progress file.</summary>
    public string? Read(string name, out string? problem)
    {
        problem = null;
        if (Folder is null)
        {
            lock (_lock)
            {
                return _memory.TryGetValue(name, out var text) ? text : null;
            }
        }

        var path = PathOf(name);
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"it is too big ({length} bytes)");
                return null;
            }

            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Moves a bad file out of the way under a dated name so that it is kept and a fresh one can be made.
    /// When it cannot be moved the name becomes read-only for this run: it is never written over.
    /// </summary>
    public void SetAside(string name, string why)
    {
        if (Folder is null)
        {
            lock (_lock)
            {
                if (_memory.Remove(name, out var text))
                {
                    _memory[name + ".corrupt"] = text;
                }
            }

            Log.Error($"The progress file of {name} {why}; it was set aside and the body starts as never played");
            return;
        }

        var path = PathOf(name);
        var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}");
        try
        {
            File.Move(path, aside, false);
            Log.Error($"The progress file {path} {why}; it was kept as {aside} and the body starts as never played");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_lock)
            {
                _readOnly.Add(name);
            }

            Log.Error($"The progress file {path} {why} and could not be moved aside ({e.Message}); the body starts as never played and the file will not be overwritten");
        }
    }

    /// <summary>True when a bad file of that name could not be set aside: nothing is written over it.</summary>
    public bool IsReadOnly(string name)
    {
        lock (_lock)
        {
            return _readOnly.Contains(name);
        }
    }

    /// <summary>
    /// Queues a write: <paramref name="text"/> runs on the writer thread (it must only read data nobody
    /// changes any more) and <paramref name="isValid"/> judges the read-back copy before it replaces the file.
    /// </summary>
    public void Write(string name, Func<string> text, Func<string, bool> isValid)
    {
        if (IsReadOnly(name))
        {
            Log.Error($"The progress of {name} was not saved: its unreadable file is kept as it is");
            return;
        }

        lock (_lock)
        {
            _queue.Enqueue((name, text, isValid));
            if (_writer is null)
            {
                _writer = new Thread(WriteAll) { IsBackground = false, Name = "Progress writer" };
                _writer.Start();
            }
        }
    }

    /// <summary>Blocks until every queued write is done (tests, quitting).</summary>
    public void WaitForWrites()
    {
        while (true)
        {
            Thread? writer;
            lock (_lock)
            {
                writer = _writer;
            }

            if (writer is null || writer == Thread.CurrentThread)
            {
                return;
            }

            writer.Join();
        }
    }

    /// <summary>Writes now, on the calling thread; false (with a log line) when the old file was kept.</summary>
    public bool WriteNow(string name, string text, Func<string, bool> isValid)
    {
        if (Folder is null)
        {
            if (!isValid(text))
            {
                Log.Error($"The progress of {name} was not saved: it does not read back");
                return false;
            }

            lock (_lock)
            {
                _memory[name] = text;
            }

            return true;
        }

        var path = PathOf(name);
        try
        {
            if (!AtomicFile.TryWrite(path, text, isValid))
            {
                Log.Error($"The progress file {path} was not replaced: the written copy did not read back");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The progress file {path} could not be written: {e.Message}");
            return false;
        }

        return true;
    }

    private void WriteAll()
    {
        while (true)
        {
            (string Name, Func<string> Text, Func<string, bool> IsValid) job;
            lock (_lock)
            {
                if (!_queue.TryDequeue(out job))
                {
                    _writer = null;
                    return;
                }
            }

            string text;
            try
            {
                text = job.Text();
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.Text.Json.JsonException)
            {
                Log.Error($"The progress of {job.Name} could not be serialised: {e.Message}");
                continue;
            }

            WriteNow(job.Name, text, job.IsValid);
        }
    }
}
