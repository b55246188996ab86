using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlanetTurf.Platform.Logging;

namespace PlanetTurf.Platform.Storage;

/// <summary>
/// Key-value preferences (int, float, string) kept in memory and written all at once by <see cref="Flush"/>,
/// atomically. A value of another type than asked reads as the caller's default. A file that is damaged in
/// any way is kept aside under another name, and every entry that still reads is kept.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _dirty;
    private bool _readOnlyBecauseCorrupt;

    /// <summary>An in-memory store (tests, headless runs without a data folder).</summary>
    public PreferenceStore()
    {
    }

    public PreferenceStore(string path)
    {
        _path = path;

        // temp files of a game killed while saving; old enough that no live save still owns them
        AtomicFile.CleanStaleTempFiles(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", TimeSpan.FromMinutes(10));
        Load();
    }

    private static PreferenceStore s_shared = new();

    /// <summary>
    /// The store the game uses; in memory until the host opens the real one. A world given a store of
    /// its own (<c>world.SetLocal(store)</c>) reads and writes that one instead, so worlds side by side
    /// never see each other's choices.
    /// </summary>
    public static PreferenceStore Shared
    {
        get => Runtime.World.CurrentOrNull?.Local<PreferenceStore>() ?? s_shared;
        set => s_shared = value;
    }

    public string? FilePath => _path;

    /// <summary>Where a damaged file was moved, when one was found at start.</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>Why the file found at start was damaged; none when it read cleanly.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Entries of a damaged file that could be read and were kept.</summary>
    public int SalvagedEntries { get; private set; }

    /// <summary>True when the file found at start was damaged, so some settings may be back at their defaults.</summary>
    public bool SettingsWereReset => LoadProblem is not null;

    /// <summary>True when a damaged file could not be moved aside: the store then never writes over it.</summary>
    public bool IsReadOnly => _readOnlyBecauseCorrupt;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>A store in memory holding the same values: changes to it never reach this store or its file.</summary>
    public PreferenceStore CopyInMemory()
    {
        var copy = new PreferenceStore();
        foreach (var (key, value) in _values)
        {
            copy._values[key] = value;
        }

        return copy;
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a finite value; infinity or NaN could never be written back, so it is refused and the old value kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The preference \"{key}\" cannot hold {value}; it keeps its value"));
            return;
        }

        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes every value at once; false (and an error logged) when the file could not be written.</summary>
    public bool Flush()
    {
        if (_readOnlyBecauseCorrupt)
        {
            Log.Warning($"Preferences were not saved: {_path} is damaged and could not be moved aside, so it is never overwritten");
            return false;
        }

        if (_path is null || !_dirty)
        {
            return true;
        }

        var text = Serialize();
        try
        {
            if (!AtomicFile.TryWrite(_path, text, static t => Salvage(System.Text.Encoding.UTF8.GetBytes(t), out _) is null))
            {
                Log.Error($"Preferences were not saved: the written copy of {_path} did not read back");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences were not saved to {_path}: {e.Message}");
            return false;
        }

        _dirty = false;
        return true;
    }

    private void Set(string key, object value)
    {
        _values[key] = value;
        _dirty = true;
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // unreadable is not damaged: leave the file alone and never overwrite it this run
            LoadProblem = $"cannot be read ({e.Message})";
            _readOnlyBecauseCorrupt = true;
            Log.Error($"The preference file {_path} {LoadProblem}; defaults are used and it will not be overwritten");
            return;
        }

        var problem = Salvage(bytes, out var values);
        foreach (var (k, v) in values)
        {
            _values[k] = v;
        }

        if (problem is null)
        {
            return;
        }

        LoadProblem = problem;
        SalvagedEntries = values.Count;
        Quarantine(problem, values.Count);
    }

    // The original is copied aside first, then replaced by the salvaged entries at once: at every moment the
    // file holds the damaged original or the salvaged copy, so a kill in between loses nothing.
    private void Quarantine(string why, int kept)
    {
        var aside = string.Create(CultureInfo.InvariantCulture, $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}");
        try
        {
            File.Copy(_path!, aside, false);
            using (var copy = new FileStream(aside, FileMode.Open, FileAccess.ReadWrite))
            {
                copy.Flush(true);
            }

            QuarantinedFile = aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preference file {_path} {why} and could not be copied aside ({e.Message}); {kept} readable entries are used and it will not be overwritten");
            _readOnlyBecauseCorrupt = true;
            return;
        }

        _dirty = true;
        var saved = Flush();
        Log.Error($"The preference file {_path} {why}; it was kept as {aside} and {kept} readable entries were kept{(saved ? "" : " (not saved yet)")}");
    }

    private string Serialize()
    {
        var root = new JsonObject();
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
        {
            root[key] = _values[key] switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                string s => new JsonObject { ["string"] = s },
                _ => null,
            };
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Reads every entry that can be read; null when the whole file was sound, else the first problem met
    /// (a broken entry, a repeated key, a number out of range, bytes that are not UTF-8, a cut-off end).
    /// </summary>
    internal static string? Salvage(ReadOnlySpan<byte> bytes, out Dictionary<string, object> values)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }

        string? problem = null;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!reader.Read())
            {
                return "is empty";
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return "is not a table of settings";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = null;
                try
                {
                    key = reader.GetString();
                }
                catch (InvalidOperationException)
                {
                    problem ??= "holds a name that is not valid UTF-8";
                }

                if (!reader.Read())
                {
                    break;
                }

                using var entry = JsonDocument.ParseValue(ref reader);
                if (key is null)
                {
                    continue;
                }

                var why = ReadEntry(entry.RootElement, out var value);
                if (why is not null)
                {
                    problem ??= $"has an unreadable entry \"{key}\" ({why})";
                    continue;
                }

                if (!values.TryAdd(key, value!))
                {
                    problem ??= $"repeats the key \"{key}\"";
                    values[key] = value!;
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject)
            {
                problem ??= "is cut short";
            }
            else if (reader.Read())
            {
                problem ??= "has text after its end";
            }
        }
        catch (JsonException e)
        {
            problem ??= string.Create(CultureInfo.InvariantCulture, $"is damaged at byte {e.BytePositionInLine ?? reader.BytesConsumed}");
        }

        return problem;
    }

    private static string? ReadEntry(JsonElement entry, out object? value)
    {
        value = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return "not a typed value";
        }

        var count = 0;
        foreach (var property in entry.EnumerateObject())
        {
            if (++count > 1)
            {
                return "more than one value";
            }

            var v = property.Value;
            switch (property.Name)
            {
                case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                    value = i;
                    break;
                case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue:
                    value = (float)d;
                    break;
                case "string" when v.ValueKind == JsonValueKind.String:
                    try
                    {
                        value = v.GetString();
                    }
                    catch (InvalidOperationException)
                    {
                        return "text that is not valid UTF-8";
                    }

                    break;
                default:
                    return $"\"{property.Name}\" with a value out of its range";
            }
        }

        return value is null ? "no value" : null;
    }
}
