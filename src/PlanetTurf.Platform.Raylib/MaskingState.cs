using PlanetTurf.Platform.Rendering;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// Stencil and write masks a material asks for through its properties: "_StencilComp" (1 never ... 6 not
/// equal, 7 greater or equal, 8 always; 0 or absent: no test), "_Stencil" (the reference value),
/// "_StencilOp" (0 keep, 1 zero, 2 replace, 3 increment, 4 decrement, 5 invert, 6 and 7 wrapping),
/// "_ColorMask" 0 (no colour written) and "_ZWrite" 0 (no depth written).
/// </summary>
internal readonly record struct MaskingState((uint Function, int Reference, uint Pass) Stencil, bool ColorOff, bool DepthWriteOff)
{
    private static readonly uint[] s_ops = [GlNative.StencilKeep, 0, 0x1E01, 0x1E02, 0x1E03, 0x150A, 0x8507, 0x8508];

    public static MaskingState Of(Material material)
    {
        var comp = (int)material.GetFloat("_StencilComp", 0f);
        var stencil = comp is >= 1 and <= 8
            ? (0x0200u + (uint)(comp - 1), (int)material.GetFloat("_Stencil", 0f), s_ops[Math.Clamp((int)material.GetFloat("_StencilOp", 0f), 0, s_ops.Length - 1)])
            : default;
        return new MaskingState(stencil, material.GetFloat("_ColorMask", 15f) == 0f, material.GetFloat("_ZWrite", 1f) == 0f);
    }
}
