using System.Globalization;
using System.Numerics;

namespace PlanetTurf.Content.Planets;

/// <summary>
/// A body seen from its centre: along each sphere direction the surface is the outermost crossing of an
/// implicit function (negative inside). Bodies that are not star-shaped get their hull as seen from the centre.
/// </summary>
public sealed class StarShape(string name, Func<Vector3, float> inside, float reach = 2.5f, int steps = 128) : BodyShape
{
    private const int BisectSteps = 32;

    public override string Signature => string.Create(CultureInfo.InvariantCulture, $"star:{name}:{reach}:{steps}");

    public override Vector3 Evaluate(float u, float v)
    {
        var d = SphereDirection(u, v);
        return d * Radius(d);
    }

    private float Radius(Vector3 d)
    {
        var h = reach / steps;
        for (var k = steps; k > 0; k--)
        {
            var t = k * h;
            if (inside(d * t) <= 0f)
            {
                float lo = t, hi = t + h;
                for (var i = 0; i < BisectSteps; i++)
                {
                    var mid = 0.5f * (lo + hi);
                    if (inside(d * mid) <= 0f)
                    {
                        lo = mid;
                    }
                    else
                    {
                        hi = mid;
                    }
                }

                return 0.5f * (lo + hi);
            }
        }

        // the centre itself is outside: a tiny body keeps the mesh closed
        return h;
    }
}
