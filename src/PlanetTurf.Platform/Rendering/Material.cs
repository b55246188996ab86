/*
 * Holds a shader name, a draw queue and three separate property tables, one each for floats,
 * colours and vectors. Setters add or overwrite an entry by name, and getters return the caller's
 * fallback when the name is missing from their own table, so reading never adds an entry. The
 * read-only dictionaries are live views, so later edits show through them.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Platform.Rendering;

/// <summary>A shader by name plus named properties ("_Color", "_lerp" ...) that the back end feeds to it.</summary>
public sealed class Material
{
    /// <summary>
    /// Ordinal keys are case-sensitive: "_Color" and "_color" are two entries.
    /// </summary>
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Material(string shader)
    {
        Shader = shader;
    }

    public Material(Material other)
    {
        Shader = other.Shader;
        CopyPropertiesFrom(other);
    }

    /// <summary>"Lit" (vertex colours times "_Color", lit), "Unlit", or a back-end shader name.</summary>
    public string Shader { get; set; }

    /// <summary>Larger queues draw later; transparent materials use 3000 and up.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>
    /// Derived from the queue on each read: 2999 is opaque, 3000 transparent.
    /// </summary>
    public bool Transparent => RenderQueue >= 3000;

    /// <summary>
    /// Until this is set it reads white, yet Colors has no "_Color" entry and HasProperty("_Color")
    /// is false.
    /// </summary>
    public Color Color
    {
        get => GetColor("_Color", Color.White);
        set => SetColor("_Color", value);
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name, Vector4 fallback = default) => _vectors.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>
    /// Ignores the type, so a true result doesn't mean GetFloat will find the name; it may be a
    /// colour or vector.
    /// </summary>
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name);

    /// <summary>
    /// Replaces rather than merges: names that only this material had are gone afterwards. The
    /// queue comes along, but Shader stays, which is why the copying constructor sets it
    /// separately.
    /// </summary>
    public void CopyPropertiesFrom(Material other)
    {
        RenderQueue = other.RenderQueue;
        _floats.Clear();
        _colors.Clear();
        _vectors.Clear();
        foreach (var (k, v) in other._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in other._colors)
        {
            _colors[k] = v;
        }

        foreach (var (k, v) in other._vectors)
        {
            _vectors[k] = v;
        }
    }
}
