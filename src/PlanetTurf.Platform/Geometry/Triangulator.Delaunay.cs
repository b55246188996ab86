namespace PlanetTurf.Platform.Geometry;

// Delaunay triangulation of the unique vertices by a radial sweep (points taken in order of
// distance from a seed triangle's circumcentre, each joined to the hull edges it sees, then
// legalised by flips). Triangle t owns half-edges 3t, 3t+1, 3t+2; half-edge h runs from _tv[h]
// to _tv[Next(h)]; every triangle is counter-clockwise.
public sealed partial class Triangulator
{
    private int[] _tv = new int[192];
    private int[] _twin = new int[192];
    private byte[] _flags = new byte[192];
    private int _triangleCount;

    private int[] _vertEdge = new int[64];
    private int[] _hullNext = new int[64];
    private int[] _hullPrev = new int[64];
    private int[] _hullTri = new int[64];
    private int[] _hullHash = new int[16];
    private int _hashSize;
    private double _centerX;
    private double _centerY;

    private long[] _sortKeys = new long[64];
    private int[] _sortIds = new int[64];
    private int[] _stack = new int[64];
    private int[] _deferred = new int[16];
    private int _deferredCount;

    /// <summary>Test hook: defer every k-th swept point to the point-location path (0 = never).</summary>
    internal int DeferEvery { get; set; }

    private static int Next(int h)
    {
        return h % 3 == 2 ? h - 2 : h + 1;
    }

    private static int Prev(int h)
    {
        return h % 3 == 0 ? h + 2 : h - 1;
    }

    private double Orient(int a, int b, int c)
    {
        return GridPredicates.Orient(_vx[a], _vy[a], _vx[b], _vy[b], _vx[c], _vy[c]);
    }

    private double InCircle(int a, int b, int c, int d)
    {
        return GridPredicates.InCircle(_vx[a], _vy[a], _vx[b], _vy[b], _vx[c], _vy[c], _vx[d], _vy[d]);
    }

    private bool BuildDelaunay()
    {
        int n = _vertexCount;
        int maxSlots = Math.Max(3, (2 * n) - 5) * 3;
        if (_tv.Length < maxSlots)
        {
            int size = Math.Max(maxSlots, _tv.Length * 2);
            _tv = new int[size];
            _twin = new int[size];
            _flags = new byte[size];
        }

        Grow(ref _vertEdge, n);
        Grow(ref _hullNext, n);
        Grow(ref _hullPrev, n);
        Grow(ref _hullTri, n);
        Grow(ref _sortKeys, n);
        Grow(ref _sortIds, n);
        _triangleCount = 0;
        _deferredCount = 0;

        double minX = double.PositiveInfinity;
        double minY = double.PositiveInfinity;
        double maxX = double.NegativeInfinity;
        double maxY = double.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            minX = Math.Min(minX, _vx[i]);
            minY = Math.Min(minY, _vy[i]);
            maxX = Math.Max(maxX, _vx[i]);
            maxY = Math.Max(maxY, _vy[i]);
        }

        double midX = (minX + maxX) * 0.5;
        double midY = (minY + maxY) * 0.5;
        int i0 = 0;
        double best = double.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            double d = Sq(_vx[i] - midX) + Sq(_vy[i] - midY);
            if (d < best)
            {
                best = d;
                i0 = i;
            }
        }

        int i1 = -1;
        best = double.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            double d = Sq(_vx[i] - _vx[i0]) + Sq(_vy[i] - _vy[i0]);
            if (i != i0 && d < best)
            {
                best = d;
                i1 = i;
            }
        }

        int i2 = -1;
        best = double.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            if (i == i0 || i == i1 || Orient(i0, i1, i) == 0)
            {
                continue;
            }

            double r = Circumradius(i0, i1, i);
            if (r < best)
            {
                best = r;
                i2 = i;
            }
        }

        if (i2 < 0)
        {
            return false;
        }

        if (Orient(i0, i1, i2) < 0)
        {
            (i1, i2) = (i2, i1);
        }

        Circumcenter(i0, i1, i2, out double ccx, out double ccy);
        if (!double.IsFinite(ccx) || !double.IsFinite(ccy))
        {
            ccx = midX;
            ccy = midY;
        }

        // A grid centre makes the squared distances exact, so a point never sorts before a nearer one.
        _centerX = Math.Round(Math.Clamp(ccx, minX, maxX));
        _centerY = Math.Round(Math.Clamp(ccy, minY, maxY));
        for (int i = 0; i < n; i++)
        {
            long dx = (long)(_vx[i] - _centerX);
            long dy = (long)(_vy[i] - _centerY);
            _sortKeys[i] = (dx * dx) + (dy * dy);
            _sortIds[i] = i;
        }

        Array.Sort(_sortKeys, _sortIds, 0, n);

        _hashSize = (int)Math.Ceiling(Math.Sqrt(n));
        Grow(ref _hullHash, _hashSize);
        Array.Fill(_hullHash, -1, 0, _hashSize);

        AddTriangle(i0, i1, i2, -1, -1, -1);
        _hullNext[i0] = i1;
        _hullNext[i1] = i2;
        _hullNext[i2] = i0;
        _hullPrev[i0] = i2;
        _hullPrev[i1] = i0;
        _hullPrev[i2] = i1;
        _hullTri[i0] = 0;
        _hullTri[i1] = 1;
        _hullTri[i2] = 2;
        _hullHash[HullKey(i0)] = i0;
        _hullHash[HullKey(i1)] = i1;
        _hullHash[HullKey(i2)] = i2;

        for (int k = 0; k < n; k++)
        {
            int i = _sortIds[k];
            if (i == i0 || i == i1 || i == i2)
            {
                continue;
            }

            if (DeferEvery > 0 && k % DeferEvery == 0)
            {
                Defer(i);
                continue;
            }

            if (!SweepInsert(i))
            {
                // No hull edge strictly visible: the point is inside or on the hull. Rare; done later.
                Defer(i);
            }
        }

        return true;
    }

    private static double Sq(double v)
    {
        return v * v;
    }

    private double Circumradius(int a, int b, int c)
    {
        double dx = _vx[b] - _vx[a];
        double dy = _vy[b] - _vy[a];
        double ex = _vx[c] - _vx[a];
        double ey = _vy[c] - _vy[a];
        double bl = (dx * dx) + (dy * dy);
        double cl = (ex * ex) + (ey * ey);
        double d = 0.5 / ((dx * ey) - (dy * ex));
        double x = ((ey * bl) - (dy * cl)) * d;
        double y = ((dx * cl) - (ex * bl)) * d;
        double r = (x * x) + (y * y);
        return double.IsFinite(r) ? r : double.PositiveInfinity;
    }

    private void Circumcenter(int a, int b, int c, out double x, out double y)
    {
        double dx = _vx[b] - _vx[a];
        double dy = _vy[b] - _vy[a];
        double ex = _vx[c] - _vx[a];
        double ey = _vy[c] - _vy[a];
        double bl = (dx * dx) + (dy * dy);
        double cl = (ex * ex) + (ey * ey);
        double d = 0.5 / ((dx * ey) - (dy * ex));
        x = _vx[a] + (((ey * bl) - (dy * cl)) * d);
        y = _vy[a] + (((dx * cl) - (ex * bl)) * d);
    }

    private int HullKey(int v)
    {
        double dx = _vx[v] - _centerX;
        double dy = _vy[v] - _centerY;
        double sum = Math.Abs(dx) + Math.Abs(dy);
        if (sum == 0)
        {
            return 0;
        }

        double p = dx / sum;
        double angle = (dy > 0 ? 3 - p : 1 + p) / 4;
        int key = (int)Math.Floor(angle * _hashSize);
        return key >= _hashSize ? key - _hashSize : key;
    }

    private bool SweepInsert(int i)
    {
        int key = HullKey(i);
        int start = -1;
        for (int j = 0; j < _hashSize; j++)
        {
            int candidate = _hullHash[(key + j) % _hashSize];
            if (candidate != -1 && candidate != _hullNext[candidate])
            {
                start = candidate;
                break;
            }
        }

        start = _hullPrev[start];
        int e = start;
        int q;
        while (true)
        {
            q = _hullNext[e];
            if (Orient(e, q, i) < 0)
            {
                break;
            }

            e = q;
            if (e == start)
            {
                return false;
            }
        }

        int t = AddTriangle(e, i, q, -1, -1, _hullTri[e]);
        _hullTri[e] = t;
        _hullTri[i] = t + 1;
        Legalize(t + 2);

        int n = q;
        while (true)
        {
            q = _hullNext[n];
            if (Orient(n, q, i) >= 0)
            {
                break;
            }

            t = AddTriangle(n, i, q, _hullTri[i], -1, _hullTri[n]);
            _hullTri[i] = t + 1;
            Legalize(t + 2);
            _hullNext[n] = n;
            n = q;
        }

        if (e == start)
        {
            while (true)
            {
                q = _hullPrev[e];
                if (Orient(q, e, i) >= 0)
                {
                    break;
                }

                t = AddTriangle(q, i, e, -1, _hullTri[e], _hullTri[q]);
                _hullTri[q] = t;
                Legalize(t + 2);
                _hullNext[e] = e;
                e = q;
            }
        }

        _hullPrev[i] = e;
        _hullNext[e] = i;
        _hullPrev[n] = i;
        _hullNext[i] = n;
        _hullHash[HullKey(i)] = i;
        _hullHash[HullKey(e)] = e;
        return true;
    }

    private void Defer(int i)
    {
        if (_deferredCount == _deferred.Length)
        {
            Array.Resize(ref _deferred, _deferred.Length * 2);
        }

        _deferred[_deferredCount++] = i;
    }

    private int AddTriangle(int a, int b, int c, int ta, int tb, int tc)
    {
        int t = _triangleCount * 3;
        _tv[t] = a;
        _tv[t + 1] = b;
        _tv[t + 2] = c;
        _flags[t] = 0;
        _flags[t + 1] = 0;
        _flags[t + 2] = 0;
        Link(t, ta);
        Link(t + 1, tb);
        Link(t + 2, tc);
        _triangleCount++;
        return t;
    }

    private void Link(int a, int b)
    {
        _twin[a] = b;
        if (b != -1)
        {
            _twin[b] = a;
        }
    }

    // Restores the Delaunay property after a point insertion: every edge on the stack has the new
    // point as the apex of its triangle, so only the edge opposite it needs testing.
    private void Legalize(int start)
    {
        int top = 0;
        _stack[top++] = start;
        while (top > 0)
        {
            int a = _stack[--top];
            int b = _twin[a];
            if (b == -1 || (_flags[a] & ConstrainedBit) != 0)
            {
                continue;
            }

            int apex = _tv[Prev(a)];
            int opposite = _tv[Prev(b)];
            if (InCircle(_tv[a], _tv[Next(a)], apex, opposite) > 0)
            {
                Flip(a);
                if (top + 2 > _stack.Length)
                {
                    Array.Resize(ref _stack, _stack.Length * 2);
                }

                _stack[top++] = a;
                _stack[top++] = Next(b);
            }
        }
    }

    // Flips the diagonal of the quad around half-edge e (p->q, apex r; twin q->p, apex s) to r-s.
    // Afterwards e is s->q and its twin slot is r->p; the two other outer edges keep their slots.
    private void Flip(int e)
    {
        int f = _twin[e];
        int e1 = Next(e);
        int e2 = Prev(e);
        int f1 = Next(f);
        int f2 = Prev(f);
        int p = _tv[e];
        int q = _tv[e1];
        int r = _tv[e2];
        int s = _tv[f2];
        int te2 = _twin[e2];
        int tf2 = _twin[f2];
        byte fe2 = _flags[e2];
        byte ff2 = _flags[f2];

        _tv[e] = s;
        _tv[f] = r;
        Link(e, tf2);
        _flags[e] = ff2;
        Link(f, te2);
        _flags[f] = fe2;
        Link(e2, f2);
        _flags[e2] = 0;
        _flags[f2] = 0;

        if (tf2 == -1)
        {
            _hullTri[s] = e;
        }

        if (te2 == -1)
        {
            _hullTri[r] = f;
        }

        if (_vertEdge[p] == e)
        {
            _vertEdge[p] = f1;
        }

        if (_vertEdge[q] == f)
        {
            _vertEdge[q] = e1;
        }

        if (_vertEdge[r] == e2)
        {
            _vertEdge[r] = f;
        }

        if (_vertEdge[s] == f2)
        {
            _vertEdge[s] = e;
        }
    }

    private bool InsertDeferred()
    {
        int startTriangle = 0;
        for (int k = 0; k < _deferredCount; k++)
        {
            int i = _deferred[k];
            int h = Locate(i, startTriangle, out int zeros);
            if (h == -1)
            {
                // Outside the hull (only the test hook defers such points): sweep it in.
                if (!SweepInsert(i))
                {
                    return false;
                }

                continue;
            }

            startTriangle = h / 3;
            if (zeros == 0)
            {
                SplitTriangle(h / 3, i);
            }
            else if (zeros == 1)
            {
                SplitEdge(h, i);
            }
            else
            {
                                return false;
            }
        }

        return true;
    }

    // Walks towards vertex i; returns a half-edge of the triangle holding it (the edge it lies on
    // when zeros == 1), or -1 when it lies outside the hull.
    private int Locate(int i, int t, out int zeros)
    {
        int limit = (4 * _triangleCount) + 16;
        int turn = 0;
        for (int step = 0; step < limit; step++)
        {
            int onEdge = -1;
            bool walked = false;
            zeros = 0;
            for (int k = 0; k < 3; k++)
            {
                int h = (3 * t) + ((k + turn) % 3);
                double o = Orient(_tv[h], _tv[Next(h)], i);
                if (o < 0)
                {
                    int g = _twin[h];
                    if (g == -1)
                    {
                        return -1;
                    }

                    t = g / 3;
                    walked = true;
                    break;
                }

                if (o == 0)
                {
                    zeros++;
                    onEdge = h;
                }
            }

            if (!walked)
            {
                return zeros > 0 ? onEdge : 3 * t;
            }

            turn++;
        }

        // Visibility walks cannot cycle in a Delaunay triangulation; scan anyway rather than fail.
        for (t = 0; t < _triangleCount; t++)
        {
            zeros = 0;
            int onEdge = -1;
            bool outside = false;
            for (int k = 0; k < 3; k++)
            {
                int h = (3 * t) + k;
                double o = Orient(_tv[h], _tv[Next(h)], i);
                if (o < 0)
                {
                    outside = true;
                    break;
                }

                if (o == 0)
                {
                    zeros++;
                    onEdge = h;
                }
            }

            if (!outside)
            {
                return zeros > 0 ? onEdge : 3 * t;
            }
        }

        zeros = 0;
        return -1;
    }

    private void SplitTriangle(int t, int i)
    {
        int h0 = 3 * t;
        int h1 = h0 + 1;
        int h2 = h0 + 2;
        int a = _tv[h0];
        int b = _tv[h1];
        int c = _tv[h2];
        int th1 = _twin[h1];
        int th2 = _twin[h2];
        byte fh1 = _flags[h1];
        byte fh2 = _flags[h2];

        _tv[h2] = i;
        int t1 = AddTriangle(b, c, i, th1, -1, h1);
        int t2 = AddTriangle(c, a, i, th2, h2, t1 + 1);
        _flags[t1] = fh1;
        _flags[t2] = fh2;
        _flags[h1] = 0;
        _flags[h2] = 0;
        if (th1 == -1)
        {
            _hullTri[b] = t1;
        }

        if (th2 == -1)
        {
            _hullTri[c] = t2;
        }

        Legalize(h0);
        Legalize(t1);
        Legalize(t2);
    }

    private void SplitEdge(int h, int i)
    {
        int h1 = Next(h);
        int h2 = Prev(h);
        int u = _tv[h];
        int v = _tv[h1];
        int r = _tv[h2];
        int g = _twin[h];
        int th1 = _twin[h1];
        byte fh1 = _flags[h1];

        _tv[h1] = i;
        int a2 = AddTriangle(i, v, r, -1, th1, h1);
        _flags[a2] = _flags[h];
        _flags[a2 + 1] = fh1;
        _flags[h1] = 0;
        if (th1 == -1)
        {
            _hullTri[v] = a2 + 1;
        }

        if (g == -1)
        {
            // i joins the hull between u and v; keep the sweep's hull links usable.
            _hullTri[i] = a2;
            _hullNext[u] = i;
            _hullPrev[i] = u;
            _hullNext[i] = v;
            _hullPrev[v] = i;
            _hullHash[HullKey(i)] = i;
            Legalize(h2);
            Legalize(a2 + 1);
            return;
        }

        int g1 = Next(g);
        int g2 = Prev(g);
        int s = _tv[g2];
        int tg1 = _twin[g1];
        byte fg1 = _flags[g1];

        _tv[g1] = i;
        int b2 = AddTriangle(i, u, s, h, tg1, g1);
        Link(a2, g);
        _flags[b2] = _flags[h];
        _flags[b2 + 1] = fg1;
        _flags[g1] = 0;
        if (tg1 == -1)
        {
            _hullTri[u] = b2 + 1;
        }

        Legalize(h2);
        Legalize(a2 + 1);
        Legalize(g2);
        Legalize(b2 + 1);
    }

    private void BuildVertexEdges()
    {
        int slots = _triangleCount * 3;
        Array.Fill(_vertEdge, -1, 0, _vertexCount);
        for (int h = 0; h < slots; h++)
        {
            _vertEdge[_tv[h]] = h;
        }

        // A hull vertex starts at its outgoing hull edge, so turning counter-clockwise sees every triangle.
        for (int h = 0; h < slots; h++)
        {
            if (_twin[h] == -1)
            {
                _vertEdge[_tv[h]] = h;
            }
        }
    }

    /// <summary>Test hook: first broken invariant of the working triangulation, or null.</summary>
    internal string? CheckTopology()
    {
        for (int h = 0; h < _triangleCount * 3; h++)
        {
            int g = _twin[h];
            if (g >= 0 && (_twin[g] != h || _tv[g] != _tv[Next(h)] || _tv[Next(g)] != _tv[h]))
            {
                return $"half-edge {h} and twin {g} disagree";
            }

            if (h % 3 == 0 && Orient(_tv[h], _tv[h + 1], _tv[h + 2]) <= 0)
            {
                return $"triangle {h / 3} is not counter-clockwise";
            }
        }

        return null;
    }
}
