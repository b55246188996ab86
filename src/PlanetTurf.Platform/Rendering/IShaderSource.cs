namespace PlanetTurf.Platform.Rendering;

/// <summary>
/// Shader programs a game brings, by the names its materials use (GLSL 330 source). The back end has
/// only "Lit" (and "Unlit") of its own; a name no source knows is an error.
/// </summary>
public interface IShaderSource
{
    /// <summary>False when the name is not one of this source's programs; a missing vertex stage uses the lit one.</summary>
    bool TryGetProgram(string name, out string? vertexSource, out string fragmentSource);
}
