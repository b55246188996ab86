namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// Orientation and in-circle tests for points on an integer grid of at most 2^30 per axis
/// (stored as doubles). A floating-point filter decides almost every call; the rest fall back to
/// exact 64-bit and 128-bit integer arithmetic, so the sign is always right.
/// </summary>
internal static class GridPredicates
{
    // Shewchuk's static error bounds for the filtered forms: (3 + 16e)e and (10 + 96e)e, e = 2^-53.
    private const double OrientBound = 3.3306690738754716e-16;
    private const double InCircleBound = 1.1102230246251577e-15;

    /// <summary>Positive when a, b, c turn counter-clockwise (y up), negative when clockwise, 0 when collinear.</summary>
    public static double Orient(double ax, double ay, double bx, double by, double cx, double cy)
    {
        double left = (ax - cx) * (by - cy);
        double right = (ay - cy) * (bx - cx);
        double det = left - right;
        double sum;
        if (left > 0)
        {
            if (right <= 0)
            {
                return det;
            }

            sum = left + right;
        }
        else if (left < 0)
        {
            if (right >= 0)
            {
                return det;
            }

            sum = -left - right;
        }
        else
        {
            return det;
        }

        double bound = OrientBound * sum;
        if (det >= bound || -det >= bound)
        {
            return det;
        }

        return OrientExact(ax, ay, bx, by, cx, cy);
    }

    /// <summary>Positive when d lies inside the circle through the counter-clockwise triangle a, b, c.</summary>
    public static double InCircle(double ax, double ay, double bx, double by, double cx, double cy, double dx, double dy)
    {
        double adx = ax - dx;
        double bdx = bx - dx;
        double cdx = cx - dx;
        double ady = ay - dy;
        double bdy = by - dy;
        double cdy = cy - dy;

        double bdxcdy = bdx * cdy;
        double cdxbdy = cdx * bdy;
        double alift = (adx * adx) + (ady * ady);

        double cdxady = cdx * ady;
        double adxcdy = adx * cdy;
        double blift = (bdx * bdx) + (bdy * bdy);

        double adxbdy = adx * bdy;
        double bdxady = bdx * ady;
        double clift = (cdx * cdx) + (cdy * cdy);

        double det = (alift * (bdxcdy - cdxbdy)) + (blift * (cdxady - adxcdy)) + (clift * (adxbdy - bdxady));
        double permanent = ((Math.Abs(bdxcdy) + Math.Abs(cdxbdy)) * alift)
            + ((Math.Abs(cdxady) + Math.Abs(adxcdy)) * blift)
            + ((Math.Abs(adxbdy) + Math.Abs(bdxady)) * clift);
        double bound = InCircleBound * permanent;
        if (det > bound || -det > bound)
        {
            return det;
        }

        return InCircleExact(ax, ay, bx, by, cx, cy, dx, dy);
    }

    internal static double OrientExact(double ax, double ay, double bx, double by, double cx, double cy)
    {
        long acx = (long)(ax - cx);
        long acy = (long)(ay - cy);
        long bcx = (long)(bx - cx);
        long bcy = (long)(by - cy);
        return Math.Sign((acx * bcy) - (acy * bcx));
    }

    internal static double InCircleExact(double ax, double ay, double bx, double by, double cx, double cy, double dx, double dy)
    {
        long adx = (long)(ax - dx);
        long bdx = (long)(bx - dx);
        long cdx = (long)(cx - dx);
        long ady = (long)(ay - dy);
        long bdy = (long)(by - dy);
        long cdy = (long)(cy - dy);

        long alift = (adx * adx) + (ady * ady);
        long blift = (bdx * bdx) + (bdy * bdy);
        long clift = (cdx * cdx) + (cdy * cdy);
        Int128 det = ((Int128)alift * ((bdx * cdy) - (cdx * bdy)))
            + ((Int128)blift * ((cdx * ady) - (adx * cdy)))
            + ((Int128)clift * ((adx * bdy) - (bdx * ady)));
        return Int128.Sign(det);
    }
}
