using System.Reflection;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>GLSL 330 programs by name, from the embedded "Shaders/NAME.vs|fs" pairs; unknown names fall back to "Lit".</summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(uint, string), int> _locations = [];

    public Shader Get(string name)
    {
        if (_shaders.TryGetValue(name, out var s))
        {
            return s;
        }

        var vs = ReadSource(name + ".vs") ?? ReadSource("lit.vs");
        var fs = ReadSource(name + ".fs");
        if (fs is null)
        {
            var lit = name.Equals("lit", StringComparison.OrdinalIgnoreCase) ? throw new InvalidOperationException("The lit shader is missing") : Get("lit");
            _shaders[name] = lit;
            return lit;
        }

        s = RL.LoadShaderFromMemory(vs!, fs);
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
