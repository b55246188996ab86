using System.Globalization;
using System.Numerics;

namespace PlanetTurf.Content.Planets;

/// <summary>
/// A body grown along a bent spine: the poles are its two tips, v runs along the spine and u around the
/// tube. The spine is an arc in the xz plane; the girth tapers to the tips and may carry ridges.
/// </summary>
public sealed class TubeShape(
    string name,
    float arcDegrees,
    float spineRadius,
    float girth,
    float tipPower,
    int ridges = 0,
    float ridgeDepth = 0f,
    float flatten = 1f,
    float topBumps = 0f) : BodyShape
{
    public override string Signature => string.Create(
        CultureInfo.InvariantCulture,
        $"tube:{name}:{arcDegrees}:{spineRadius}:{girth}:{tipPower}:{ridges}:{ridgeDepth}:{flatten}:{topBumps}");

    public override Vector3 Evaluate(float u, float v)
    {
        var beta = arcDegrees * (MathF.PI / 180f) * (v - 0.5f);
        var outward = new Vector3(MathF.Sin(beta), 0f, MathF.Cos(beta));
        var spine = outward * spineRadius;
        var taper = MathF.Pow(MathF.Max(MathF.Sin(MathF.PI * v), 0f), tipPower);
        var phi = 2f * MathF.PI * u;
        var cos = MathF.Cos(phi);
        var sin = MathF.Sin(phi);
        var ridge = 1f + (ridgeDepth * MathF.Cos(2f * MathF.PI * ridges * v));
        // slashes on the upper side only, like a baked crust
        var bump = 1f + (topBumps * MathF.Max(sin, 0f) * MathF.Max(MathF.Cos(2f * MathF.PI * 5f * v), 0f));
        var rho = girth * taper * ridge * bump;
        return spine + (outward * (rho * cos)) + (Vector3.UnitY * (rho * sin * flatten));
    }
}
