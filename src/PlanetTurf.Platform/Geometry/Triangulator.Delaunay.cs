namespace PlanetTurf.Platform.Geometry;

// Incremental Delaunay triangulation of the unique vertices in BRIO order: each point is
// located by a walk from the previous one, splits its triangle or edge (or joins the hull edges it
// sees), then the triangulation is legalised by flips. Triangle t owns half-edges 3t, 3t+1, 3t+2; half-edge h runs from _tv[h]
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
    private long[] _sortKeys = new long[64];
    private int[] _stack = new int[64];

    /// <summary>Test hook: insert in a plain shuffled order with this seed (0 = the usual spatial order).</summary>
    internal int ShuffleSeed { get; set; }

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
        _triangleCount = 0;

        SortSpatially(n);

        // Seed with the first two points and the first one after them off their line.
        int i0 = (int)_sortKeys[0];
        int i1 = (int)_sortKeys[1];
        int seed = -1;
        for (int k = 2; k < n; k++)
        {
            if (Orient(i0, i1, (int)_sortKeys[k]) != 0)
            {
                seed = k;
                break;
            }
        }

        if (seed < 0)
        {
            return false;
        }

        int i2 = (int)_sortKeys[seed];
        if (Orient(i0, i1, i2) < 0)
        {
            (i1, i2) = (i2, i1);
        }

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

        int last = 0;
        for (int k = 2; k < n; k++)
        {
            if (k == seed)
            {
                continue;
            }

            int i = (int)_sortKeys[k];
            if (!Insert(i, last))
            {
                return false;
            }

            last = _triangleCount - 1;
        }

        return true;
    }

    // Orders the vertices for insertion; the test hook's seed gives a plain shuffle instead, to
    // exercise long walks and hull growth.
    private void SortSpatially(int n)
    {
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

        double span = Math.Max(Math.Max(maxX - minX, maxY - minY), 1);
        double toCell = 65535 / span;
        for (int i = 0; i < n; i++)
        {
            uint x = (uint)((_vx[i] - minX) * toCell);
            uint y = (uint)((_vy[i] - minY) * toCell);
            _sortKeys[i] = ((long)Hilbert(x, y) << 32) | (uint)i;
        }

        // Biased randomised insertion order: shuffle, then Hilbert-sort rounds of doubling size. The
        // randomness keeps the expected flip count linear; the sort keeps the walks short.
        ulong state = ShuffleSeed != 0 ? (ulong)ShuffleSeed : 0x9E3779B97F4A7C15UL;
        for (int i = n - 1; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            int j = (int)(state % (ulong)(i + 1));
            (_sortKeys[i], _sortKeys[j]) = (_sortKeys[j], _sortKeys[i]);
        }

        if (ShuffleSeed == 0)
        {
            int end = n;
            while (end > 0)
            {
                int begin = end > 128 ? end / 2 : 0;
                Array.Sort(_sortKeys, begin, end - begin);
                end = begin;
            }
        }

        for (int i = 0; i < n; i++)
        {
            _sortKeys[i] &= 0xFFFFFFFF;
        }
    }

    private static uint Hilbert(uint x, uint y)
    {
        const uint size = 1 << 16;
        uint d = 0;
        for (uint s = size / 2; s > 0; s /= 2)
        {
            uint rx = (x & s) > 0 ? 1u : 0u;
            uint ry = (y & s) > 0 ? 1u : 0u;
            d += s * s * ((3 * rx) ^ ry);
            if (ry == 0)
            {
                if (rx == 1)
                {
                    x = size - 1 - x;
                    y = size - 1 - y;
                }

                (x, y) = (y, x);
            }
        }

        return d;
    }

    private bool Insert(int i, int startTriangle)
    {
        int h = Locate(i, startTriangle, out int zeros);
        if (h < 0)
        {
            if (h == -1)
            {
                return false;
            }

            AddOutside(i, -2 - h);
        }
        else if (zeros == 0)
        {
            SplitTriangle(h / 3, i);
        }
        else if (zeros == 1)
        {
            SplitEdge(h, i);
        }
        else
        {
            // Coincides with a vertex: impossible after merging duplicates.
            return false;
        }

        return true;
    }

    // Joins vertex i, outside the hull, to every hull edge it sees; h is one of them.
    private void AddOutside(int i, int h)
    {
        int e = _tv[h];
        int q = _hullNext[e];
        int t = AddTriangle(e, i, q, -1, -1, h);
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

        _hullPrev[i] = e;
        _hullNext[e] = i;
        _hullPrev[n] = i;
        _hullNext[i] = n;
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

    // Walks towards vertex i; returns a half-edge of the triangle holding it (the edge it lies on
    // when zeros == 1), or -2 - h when it lies outside the hull and sees hull edge h.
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
                        return -2 - h;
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
        for (int h = 0; h < _triangleCount * 3; h++)
        {
            if (_twin[h] == -1 && Orient(_tv[h], _tv[Next(h)], i) < 0)
            {
                return -2 - h;
            }
        }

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
