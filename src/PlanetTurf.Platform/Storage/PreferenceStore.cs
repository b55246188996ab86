using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlanetTurf.Platform.Logging;

namespace PlanetTurf.Platform.Storage;

/// <summary>
/// Key-value preferences (int, float, string) kept in memory and written all at once by <see cref="Flush"/>,
/// atomically. A value of another type than asked reads as the caller's default. A file that cannot be
/// read is kept aside under another name and the store starts empty.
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
        Load();
    }

    /// <summary>The store the game uses; in memory until the host opens the real one.</summary>
    public static PreferenceStore Shared { get; set; } = new();

    public string? FilePath => _path;

    /// <summary>Where a corrupt file was moved, when one was found at start.</summary>
    public string? QuarantinedFile { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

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
        if (_path is null || !_dirty || _readOnlyBecauseCorrupt)
        {
            return true;
        }

        var text = Serialize();
        try
        {
            if (!AtomicFile.TryWrite(_path, text, static t => TryParse(t, out _), Path.GetFileName(_path) + ".temp"))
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

        string text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Quarantine($"cannot be read ({e.Message})");
            return;
        }

        if (!TryParse(text, out var values))
        {
            Quarantine("is corrupt");
            return;
        }

        foreach (var (k, v) in values)
        {
            _values[k] = v;
        }
    }

    private void Quarantine(string why)
    {
        var aside = string.Create(CultureInfo.InvariantCulture, $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}");
        try
        {
            File.Move(_path!, aside, false);
            QuarantinedFile = aside;
            Log.Error($"The preference file {_path} {why}; it was kept as {aside} and the game starts with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preference file {_path} {why} and could not be moved aside ({e.Message}); defaults are used and it will not be overwritten");
            _readOnlyBecauseCorrupt = true;
        }
    }

    /// <summary>True when a corrupt file could not be moved aside: the store then never writes over it.</summary>
    public bool IsReadOnly => _readOnlyBecauseCorrupt;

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

    private static bool TryParse(string text, out Dictionary<string, object> values)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                return false;
            }

            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1)
                {
                    return false;
                }

                var (type, value) = entry.First();
                object? parsed = type switch
                {
                    "int" => value?.GetValue<int>(),
                    "float" => value?.GetValue<float>(),
                    "string" => value?.GetValue<string>(),
                    _ => null,
                };
                if (parsed is null)
                {
                    return false;
                }

                values[key] = parsed;
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }
}
