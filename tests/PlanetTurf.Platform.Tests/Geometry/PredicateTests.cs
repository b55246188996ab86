/*
 * Checks the signs of the geometric predicates where ordinary double arithmetic is unreliable.
 * Orient2D is compared with hand-picked cases and with ExactSign, which redoes the determinant in
 * BigInteger. The grid predicates are tested at large whole-number coordinates, one unit either
 * side of the deciding line or circle.
 */
using PlanetTurf.Platform.Geometry;

namespace PlanetTurf.Platform.Tests.Geometry;

public class PredicateTests
{
    [Fact]
    public void Orient2D_is_exact_where_the_plain_formula_rounds_wrong()
    {
        // Points a hair off the line y = x at large magnitude: the naive determinant cancels to noise.
        double big = 1e15;
        Assert.Equal(1, RobustPredicates.Orient2D(0, 0, big, big, 1, 1 + 1e-15 * 4));
        Assert.Equal(0, RobustPredicates.Orient2D(0.1, 0.1, 0.2, 0.2, 0.30000000000000004, 0.30000000000000004));
        Assert.Equal(-1, RobustPredicates.Orient2D(0.5, 0.5, 12, 12, 24.000000000000004, 24));
    }

    [Fact]
    public void Orient2D_matches_exact_rational_arithmetic_on_near_collinear_points()
    {
        // The fixed seed makes a failing case repeatable.
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            double ax = random.NextDouble();
            double ay = random.NextDouble();
            double t = random.NextDouble() * 3;
            double bx = ax + 1;
            double by = ay + 1;

            // c nearly on the line a-b; its rounding decides the side.
            double cx = ax + t;
            double cy = ay + t + (random.Next(3) - 1) * 1e-16;
            // The expected sign comes from the doubles as stored, so it stays right whether or not
            // the tiny nudge survived rounding.
            Assert.Equal(ExactSign(ax, ay, bx, by, cx, cy), RobustPredicates.Orient2D(ax, ay, bx, by, cx, cy));
        }
    }

    [Fact]
    public void Grid_predicates_decide_cocircular_and_collinear_points_exactly()
    {
        // Largest grid coordinates, where the filtered forms cannot decide.
        double m = (1 << 30) - 1;
        // Equals 2^29, so (half, half) lies exactly on the diagonal from (1, 1) to (m, m), and one
        // unit up or right gives +1 or -1.
        double half = (m + 1) / 2;
        Assert.Equal(0, Math.Sign(GridPredicates.Orient(1, 1, m, m, half, half)));
        Assert.Equal(1, Math.Sign(GridPredicates.Orient(1, 1, m, m, half, half + 1)));
        Assert.Equal(-1, Math.Sign(GridPredicates.Orient(1, 1, m, m, half + 1, half)));
        // The corners of a square share a circle, hence 0. Moving the fourth to (1, m) puts it
        // inside, and to (0, m + 1) outside.
        Assert.Equal(0, Math.Sign(GridPredicates.InCircle(0, 0, m, 0, m, m, 0, m)));
        Assert.Equal(1, Math.Sign(GridPredicates.InCircle(0, 0, m, 0, m, m, 1, m)));
        Assert.Equal(-1, Math.Sign(GridPredicates.InCircle(0, 0, m, 0, m, m, 0, m + 1)));
    }

    /// <summary>
    /// Every coordinate carries the same power-of-two factor, so the determinant is scaled by a
    /// positive number and its sign is unchanged.
    /// </summary>
    private static int ExactSign(double ax, double ay, double bx, double by, double cx, double cy)
    {
        System.Numerics.BigInteger det = ((ToRational(bx) - ToRational(ax)) * (ToRational(cy) - ToRational(ay)))
            - ((ToRational(by) - ToRational(ay)) * (ToRational(cx) - ToRational(ax)));
        return det.Sign;
    }

    // A double as an exact integer multiple of 2^-1100.
    private static System.Numerics.BigInteger ToRational(double value)
    {
        long bits = BitConverter.DoubleToInt64Bits(value);
        bool negative = bits < 0;
        int exponent = (int)((bits >> 52) & 0x7FF);
        long mantissa = bits & 0xFFFFFFFFFFFFFL;
        if (exponent == 0)
        {
            // Subnormal numbers have no implicit leading bit and use the scale of exponent 1;
            // other finite values get the bit added in the other branch.
            exponent = 1;
        }
        else
        {
            mantissa |= 1L << 52;
        }

        // The shift is at least 26, so no bits are lost. For 1.0 the exponent is 1023 and the
        // shift 1048, giving 2^52 shifted to 2^1100.
        System.Numerics.BigInteger result = new System.Numerics.BigInteger(mantissa) << (exponent - 1075 + 1100);
        return negative ? -result : result;
    }
}
