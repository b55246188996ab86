using System.Globalization;
using System.Text;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Replays;

/// <summary>
/// Replay files in a folder: the last <see cref="RecentKept"/> matches, the ones the player kept under a
/// name, and faults. File names are made here from the game's own values, never from a file's content.
/// </summary>
public sealed class ReplayLibrary(string folder)
{
    public const int RecentKept = 20;
    public const string Extension = ".ptreplay";
    public const string FolderName = "Replays";
    public const int MaxNameLength = 40;
    private const string RecentPrefix = "recent-";

    public string Folder { get; } = folder;

    public string KeptFolder => Path.Combine(Folder, "Kept");

    public string FaultFolder => Path.Combine(Folder, "Faults");

    /// <summary>The library of the data folder, or none when the run has no data folder.</summary>
    public static ReplayLibrary? OfDataFolder() => DataFolder.IsSet ? new ReplayLibrary(DataFolder.Combine(FolderName)) : null;

    /// <summary>Writes one more recent replay and drops the oldest beyond <see cref="RecentKept"/>; null when it could not be written.</summary>
    public string? SaveRecent(Replay replay)
    {
        var stamp = DateTimeOffset.FromUnixTimeSeconds(replay.RecordedAt).UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Unused(Folder, RecentPrefix + stamp + "-" + SafeName(replay.Planet, "match"));
        if (!TryWrite(path, replay))
        {
            return null;
        }

        Prune();
        return path;
    }

    /// <summary>Keeps <paramref name="replay"/> for good under the player's <paramref name="name"/>, made safe; never over another file.</summary>
    public string? Keep(Replay replay, string name) => KeepIn(KeptFolder, replay, name);

    /// <summary>As <see cref="Keep"/>, in <paramref name="folder"/>.</summary>
    public string? KeepIn(string folder, Replay replay, string name)
    {
        var path = Unused(folder, SafeName(name, "replay"));
        return TryWrite(path, replay) ? path : null;
    }

    /// <summary>A fault's replay and a copy of the log beside it; the replay's path, or null.</summary>
    public string? SaveFault(Replay replay, string? logFile)
    {
        var stamp = DateTimeOffset.FromUnixTimeSeconds(replay.RecordedAt).UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Unused(FaultFolder, "fault-" + stamp + "-" + SafeName(replay.Planet, "match"));
        if (!TryWrite(path, replay))
        {
            return null;
        }

        if (logFile is not null && File.Exists(logFile))
        {
            try
            {
                File.Copy(logFile, Path.ChangeExtension(path, ".log"), false);
            }
            catch (IOException e)
            {
                Log.Warning($"The log could not be copied beside the fault's replay: {e.Message}");
            }
        }

        return path;
    }

    /// <summary>Recent replays, newest first.</summary>
    public IReadOnlyList<string> Recent()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        var files = Directory.GetFiles(Folder, RecentPrefix + "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        Array.Reverse(files);
        return files;
    }

    /// <summary>
    /// Letters, digits, '-' and '_' of <paramref name="name"/> (other characters become '_'), at most
    /// <see cref="MaxNameLength"/>; <paramref name="fallback"/> when nothing usable is left.
    /// </summary>
    public static string SafeName(string? name, string fallback)
    {
        var b = new StringBuilder();
        foreach (var c in (name ?? "").Trim())
        {
            if (b.Length >= MaxNameLength)
            {
                break;
            }

            b.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }

        var safe = b.ToString().Trim('_', '-');
        return safe.Length == 0 ? fallback : safe;
    }

    /// <summary>Whether <paramref name="fileName"/> is a bare name this library could have made (for names read back from a file).</summary>
    public static bool IsOwnFileName(string? fileName) =>
        fileName is { Length: > 0 } && fileName.EndsWith(Extension, StringComparison.Ordinal)
        && SafeName(fileName[..^Extension.Length], "") == fileName[..^Extension.Length];

    private static string Unused(string folder, string stem)
    {
        var path = Path.Combine(folder, stem + Extension);
        for (var i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(folder, stem + "-" + i.ToString(CultureInfo.InvariantCulture) + Extension);
        }

        return path;
    }

    private static bool TryWrite(string path, Replay replay)
    {
        try
        {
            var bytes = ReplayCodec.Write(replay);
            if (AtomicFile.TryWrite(path, bytes, static back => ReplayFiles.TryRead(back, out _) is null))
            {
                return true;
            }

            Log.Warning($"The replay could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay could not be written to {path}: {e.Message}");
        }

        return false;
    }

    private void Prune()
    {
        var recent = Recent();
        for (var i = RecentKept; i < recent.Count; i++)
        {
            try
            {
                File.Delete(recent[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"An old replay could not be removed: {e.Message}");
            }
        }
    }
}
