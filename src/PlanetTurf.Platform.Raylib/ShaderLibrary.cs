using System.Reflection;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// GLSL 330 programs by name: "Lit" and the back end's own passes from the embedded "Shaders/NAME.vs|fs",
/// the game's from its <see cref="IShaderSource"/>, which may `#include "shadow.glsl"` (the shadow
/// look-up whose uniforms the back end sets). An unknown name is logged as an error once and drawn lit.
/// </summary>
internal sealed class ShaderLibrary(IShaderSource? source) : IDisposable
{
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(uint, string), int> _locations = [];

    public Shader Get(string name)
    {
        if (_shaders.TryGetValue(name, out var s))
        {
            return s;
        }

        // "unlit" is the lit program with its flag set
        if (name.Equals("lit", StringComparison.OrdinalIgnoreCase) || name.Equals("unlit", StringComparison.OrdinalIgnoreCase))
        {
            s = name.Equals("lit", StringComparison.OrdinalIgnoreCase)
                ? RL.LoadShaderFromMemory(ReadSource("lit.vs") ?? throw new InvalidOperationException("The lit shader is missing"), ReadSource("lit.fs")!)
                : Get("lit");
            _shaders[name] = s;
            return s;
        }

        // the back end's own programs (the shadow map's depth pass) come from its embedded files
        if (ReadSource(name.ToLowerInvariant() + ".fs") is { } ownFragment)
        {
            s = RL.LoadShaderFromMemory(ReadSource(name.ToLowerInvariant() + ".vs") ?? ReadSource("lit.vs")!, ownFragment);
            _shaders[name] = s;
            return s;
        }

        if (source is null || !source.TryGetProgram(name, out var vs, out var fs))
        {
            Log.Error($"Unknown shader \"{name}\": its materials are drawn with the lit shader");
            s = Get("lit");
            _shaders[name] = s;
            return s;
        }

        // a game's program may include the back end's pieces (the shadow look-up)
        s = RL.LoadShaderFromMemory(vs is null ? ReadSource("lit.vs")! : ExpandIncludes(vs), ExpandIncludes(fs));
        _shaders[name] = s;
        return s;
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
        foreach (var s in _shaders.Values.Distinct())
        {
            RL.UnloadShader(s);
        }

        _shaders.Clear();
    }
}
