using System.Reflection;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// GLSL 330 programs by name: "Lit" and the back end's own passes from the embedded "Shaders/NAME.vs|fs",
/// the game's from its <see cref="IShaderSource"/>, which may `#include "shadow.glsl"` (the shadow
/// look-up whose uniforms the back end sets). Each program comes in two builds: with `SHADOWS` defined for
/// views that read the light's map, and without, where the look-up and the inputs only it needs are
/// compiled out (a software rasteriser pays for every input it interpolates). An unknown name is logged
/// as an error once and drawn lit.
/// </summary>
internal sealed class ShaderLibrary(IShaderSource? source) : IDisposable
{
    private readonly Dictionary<string, Shader> _plain = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Shader> _shadowed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _unknown = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(uint, string), int> _locations = [];

    public Shader Get(string name, bool shadows = false)
    {
        var cache = shadows ? _shadowed : _plain;
        if (!cache.TryGetValue(name, out var s))
        {
            s = Load(name, shadows);
            cache[name] = s;
        }

        return s;
    }

    private Shader Load(string name, bool shadows)
    {
        // "unlit" is the lit program with its flag set
        if (name.Equals("unlit", StringComparison.OrdinalIgnoreCase))
        {
            return Get("lit", shadows);
        }

        if (name.Equals("lit", StringComparison.OrdinalIgnoreCase))
        {
            return Compile(ReadSource("lit.vs") ?? throw new InvalidOperationException("The lit shader is missing"), ReadSource("lit.fs")!, shadows);
        }

        // the back end's own programs (the shadow map's depth pass) come from its embedded files
        if (ReadSource(name.ToLowerInvariant() + ".fs") is { } ownFragment)
        {
            return Compile(ReadSource(name.ToLowerInvariant() + ".vs") ?? ReadSource("lit.vs")!, ownFragment, shadows);
        }

        if (source is null || !source.TryGetProgram(name, out var vs, out var fs))
        {
            if (_unknown.Add(name))
            {
                Log.Error($"Unknown shader \"{name}\": its materials are drawn with the lit shader");
            }

            return Get("lit", shadows);
        }

        // a game's program may include the back end's pieces (the shadow look-up)
        return Compile(vs is null ? ReadSource("lit.vs")! : ExpandIncludes(vs), ExpandIncludes(fs), shadows);
    }

    private static Shader Compile(string vertex, string fragment, bool shadows) =>
        RL.LoadShaderFromMemory(Define(vertex, shadows), Define(fragment, shadows));

    // the define goes right after the version line, which must come first
    private static string Define(string program, bool shadows)
    {
        if (!shadows)
        {
            return program;
        }

        var at = program.StartsWith("#version", StringComparison.Ordinal) ? program.IndexOf('\n') + 1 : 0;
        return program.Insert(at, "#define SHADOWS\n");
    }

    public int Location(Shader shader, string uniform)
    {
        var key = (shader.Id, uniform);
        if (!_locations.TryGetValue(key, out var loc))
        {
            loc = RL.GetShaderLocation(shader, uniform);
            _locations[key] = loc;
        }

        return loc;
    }

    private static string? ReadSource(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders." + file.ToLowerInvariant())
            ?? Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders." + file);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return ExpandIncludes(reader.ReadToEnd());
    }

    // GLSL has no includes: a line `#include "NAME"` takes the embedded file NAME (one level deep)
    private static string ExpandIncludes(string source)
    {
        if (!source.Contains("#include", StringComparison.Ordinal))
        {
            return source;
        }

        var lines = source.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.StartsWith("#include \"", StringComparison.Ordinal) && line.EndsWith('"'))
            {
                var name = line["#include \"".Length..^1];
                using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders." + name.ToLowerInvariant());
                if (stream is not null)
                {
                    using var reader = new StreamReader(stream);
                    lines[i] = reader.ReadToEnd();
                }
            }
        }

        return string.Join('\n', lines);
    }

    public void Dispose()
    {
        foreach (var s in _plain.Values.Concat(_shadowed.Values).DistinctBy(static s => s.Id))
        {
            RL.UnloadShader(s);
        }

        _plain.Clear();
        _shadowed.Clear();
    }
}
