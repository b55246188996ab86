using System.Numerics;

namespace PlanetTurf.Platform.Geometry;

/// <summary>
/// Exact orientation test on arbitrary double coordinates: a floating-point filter, then an exact
/// sum of error-free products when the filter cannot decide.
/// </summary>
public static class RobustPredicates
{
    private const double OrientBound = 3.3306690738754716e-16;

    /// <summary>+1 when a, b, c turn counter-clockwise (x right, y up), -1 when clockwise, 0 when collinear.</summary>
    public static int Orient2D(double ax, double ay, double bx, double by, double cx, double cy)
    {
        double left = (ax - cx) * (by - cy);
        double right = (ay - cy) * (bx - cx);
        double det = left - right;
        double sum = Math.Abs(left) + Math.Abs(right);
        if (Math.Abs(det) > OrientBound * sum)
        {
            return Math.Sign(det);
        }

        if (sum == 0)
        {
            // Both products are exactly zero only when a difference is exactly zero.
            return 0;
        }

        return OrientExact(ax, ay, bx, by, cx, cy);
    }

    /// <inheritdoc cref="Orient2D(double, double, double, double, double, double)"/>
    public static int Orient2D(Vector2 a, Vector2 b, Vector2 c)
    {
        return Orient2D(a.X, a.Y, b.X, b.Y, c.X, c.Y);
    }

    private static int OrientExact(double ax, double ay, double bx, double by, double cx, double cy)
    {
        // det = ax*by - ax*cy - ay*bx + ay*cx + bx*cy - by*cx, every product split into value and error.
        Span<double> e = stackalloc double[16];
        int n = 0;
        n = AddProduct(e, n, ax, by);
        n = AddProduct(e, n, -ax, cy);
        n = AddProduct(e, n, -ay, bx);
        n = AddProduct(e, n, ay, cx);
        n = AddProduct(e, n, bx, cy);
        n = AddProduct(e, n, -by, cx);
        return n == 0 ? 0 : Math.Sign(e[n - 1]);
    }

    private static int AddProduct(Span<double> e, int n, double a, double b)
    {
        double p = a * b;
        double err = Math.FusedMultiplyAdd(a, b, -p);
        n = Grow(e, n, err);
        return Grow(e, n, p);
    }

    // Shewchuk's grow-expansion with zero elimination: e stays non-overlapping, increasing in magnitude.
    private static int Grow(Span<double> e, int n, double b)
    {
        double q = b;
        int h = 0;
        for (int i = 0; i < n; i++)
        {
            double enow = e[i];
            double sum = q + enow;
            double bv = sum - q;
            double err = (q - (sum - bv)) + (enow - bv);
            if (err != 0)
            {
                e[h++] = err;
            }

            q = sum;
        }

        if (q != 0 || h == 0)
        {
            e[h++] = q;
        }

        return q == 0 && h == 1 && e[0] == 0 ? 0 : h;
    }
}
