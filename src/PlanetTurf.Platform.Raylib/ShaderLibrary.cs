using System.Reflection;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// GLSL 330 programs by name: "Lit" from the embedded "Shaders/lit.vs|fs", the game's own from its
/// <see cref="IShaderSource"/>. An unknown name is logged as an error once and drawn lit.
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

        if (source is null || !source.TryGetProgram(name, out var vs, out var fs))
        {
            Log.Error($"Unknown shader \"{name}\": its materials are drawn with the lit shader");
            s = Get("lit");
            _shaders[name] = s;
            return s;
        }

        s = RL.LoadShaderFromMemory(vs ?? ReadSource("lit.vs")!, fs);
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
        return reader.ReadToEnd();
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
