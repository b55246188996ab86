using System.Globalization;
using System.Text;
using System.Text.Json;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Shell;

/// <summary>
/// Analytics events as JSON lines: appended to a file in the data folder when there is one (UTF-8 without a
/// byte-order mark, so every line is plain JSON; capped in size with one rotated copy), and kept in memory
/// for the running session. Tracking never throws.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Lines kept in memory; older ones go first, the file keeps them.</summary>
    public const int MemoryLines = 10_000;

    private readonly List<string> _lines = [];
    private readonly CappedFile? _file;

    /// <param name="path">The file to append to; none keeps the events in memory only.</param>
    /// <param name="cap">The file's size cap in bytes.</param>
    public AnalyticsLog(string? path, long cap = CappedFile.DefaultCap)
    {
        FilePath = path;
        if (path is not null)
        {
            _file = new CappedFile(path, cap);
            // one message is enough: the events stay in memory for this session
            _file.Failed += why => Log.Warning($"Analytics cannot be written to {path}: {why}; events are kept in memory only");
        }
    }

    /// <summary>The data folder's analytics file when the folder is set up, else memory only.</summary>
    public static AnalyticsLog ForDataFolder() => new(DataFolder.IsSet ? DataFolder.Combine(FileName) : null);

    public string? FilePath { get; }

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Writes one event: its source SDK, name, UTC time and properties.</summary>
    public void Track(string source, string eventName, IReadOnlyDictionary<string, object>? properties = null)
    {
        string line;
        try
        {
            line = Format(source, eventName, DateTime.UtcNow, properties);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"The analytics event \"{eventName}\" cannot be written as JSON: {e.Message}");
            return;
        }

        if (_lines.Count >= MemoryLines)
        {
            _lines.RemoveRange(0, MemoryLines / 10);
        }

        _lines.Add(line);
        _file?.TryAppendLine(line);
    }

    internal static string Format(string source, string eventName, DateTime utc, IReadOnlyDictionary<string, object>? properties)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("source", source);
            w.WriteString("event", eventName);
            w.WriteStartObject("properties");
            if (properties is not null)
            {
                foreach (var (key, value) in properties)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case IFormattable formattable:
                w.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }
}
