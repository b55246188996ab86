/*
 * Looks up a shader program by name and reads its vertex and fragment text from resources embedded
 * in the assembly, afresh on each call.
 */
using System.Diagnostics.CodeAnalysis;
using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Content.Shaders;

/// <summary>The slab, wall and minimap programs of the game, shipped inside the assembly.</summary>
public sealed class GameShaders : IShaderSource
{
    public bool TryGetProgram(string name, out string? vertexSource, [NotNullWhen(true)] out string fragmentSource)
    {
        var key = name.ToLowerInvariant();
        vertexSource = Read(key + ".vs");
        fragmentSource = Read(key + ".fs")!;
        // Only the fragment text decides success, so a true result can still come with a null
        // vertex source.
        return fragmentSource is not null;
    }

    private static string? Read(string file)
    {
        using var stream = typeof(GameShaders).Assembly.GetManifestResourceStream("GameShaders." + file);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
