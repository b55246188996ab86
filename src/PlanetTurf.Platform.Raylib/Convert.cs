using System.Numerics;
using GameColor = PlanetTurf.Platform.Mathx.Color;
using RlColor = Raylib_cs.Color;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// The game is left-handed (forward +z); OpenGL is right-handed. Mirroring z on the way out keeps the
/// picture the game describes, with triangle winding reversed to match.
/// </summary>
internal static class Convert
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A model matrix for OpenGL: mirror, apply the game's matrix, mirror back.</summary>
    public static Matrix4x4 ToGl(Matrix4x4 m) => Matrix4x4.Transpose(MirrorZ * m * MirrorZ);

    public static RlColor ToRl(GameColor c, float alpha = 1f) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    public static Vector4 ToVec4(GameColor c) => new(c.R, c.G, c.B, c.A);
}
