/*
 * Edits the finished Delaunay mesh in place until it holds the contour edges, adding no vertex or
 * triangle. InsertRing passes a ring's edges one by one to InsertSegment, which turns around the
 * start vertex to find the edge or the triangle the segment leaves through; ForceSegment then
 * flips the crossing edges away and repairs the area. The turns need _vertEdge to name a half-edge
 * leaving each vertex, for a hull vertex its hull edge, and Flip keeps that true.
 * ClassifyTriangles reads the parities of the rings, so it has to come after the last one. The
 * buffers are shared scratch, so calls on one instance must not overlap.
 */
namespace PlanetTurf.Platform.Geometry;

// Constraint edges are forced in by flipping the edges they cross (Sloan), then the flipped area is
// made constrained-Delaunay again by Lawson flips. Each half-edge carries flags: constrained, and
// one parity bit per ring kind that flips whenever a ring runs along it, so an edge covered twice
// (a ring doubling back) separates nothing. A flood fill from the hull then reads each triangle's
// inside/outside state from those parities.
public sealed partial class Triangulator
{
    private const byte ConstrainedBit = 1;
    private const byte OuterBit = 2;
    private const byte HoleBit = 4;
    private const byte ParityMask = OuterBit | HoleBit;
    /// <summary>
    /// Cannot equal a real state, because states hold only the ParityMask bits: 0, 2, 4 or 6.
    /// </summary>
    private const byte Unvisited = 0xFF;

    /// <summary>
    /// Ring buffer of vertex pairs, two ints per edge, so 64 ints hold 32 edges; _queueHead and
    /// _queueCount count pairs, not ints.
    /// </summary>
    private int[] _queue = new int[64];
    private int _queueHead;
    private int _queueCount;
    private int[] _newEdges = new int[64];
    private int _newEdgeCount;
    private byte[] _triState = new byte[64];
    private int[] _fill = new int[64];

    private TriangulationStatus InsertRing(int start, int count, byte bit, out string message)
    {
        message = string.Empty;
        for (int k = 0; k < count; k++)
        {
            int a = _ringIds[start + k];
            // The remainder closes the ring: with count 4 the edges are 0-1, 1-2, 2-3 and 3-0.
            int b = _ringIds[start + ((k + 1) % count)];
            // Neighbouring entries with the same vertex id form an edge of no length, which has
            // nothing to mark.
            if (a == b)
            {
                continue;
            }

            TriangulationStatus status = InsertSegment(a, b, bit, out message);
            if (status != TriangulationStatus.Success)
            {
                message = $"contour edge {start + k}: {message}";
                return status;
            }
        }

        return TriangulationStatus.Success;
    }

    /// <summary>
    /// Marks the path from a to b, piece by piece: each pass ends at b or at a vertex lying exactly
    /// on the segment, which becomes the next start.
    /// </summary>
    private TriangulationStatus InsertSegment(int a, int b, byte bit, out string message)
    {
        message = string.Empty;
        for (int guard = 0; a != b; guard++)
        {
            // Each pass moves a closer to b, so more passes than vertices means the mesh is
            // inconsistent.
            if (guard > _vertexCount)
            {
                message = "segment walk does not advance";
                return TriangulationStatus.InternalError;
            }

            int h = _vertEdge[a];
            int first = h;
            int reached = -1;
            while (true)
            {
                // Triangle h is a, x, y counter-clockwise: h runs a->x and Prev(h) runs y->a. Both
                // are tested because a hull vertex's last neighbour appears only as a y.
                int x = _tv[Next(h)];
                int y = _tv[Prev(h)];
                if (x == b)
                {
                    Mark(h, bit);
                    return TriangulationStatus.Success;
                }

                if (y == b)
                {
                    Mark(Prev(h), bit);
                    return TriangulationStatus.Success;
                }

                double ox = Orient(a, b, x);
                // Zero orientation puts x on the line through a and b, and the positive dot
                // product puts it ahead of a. With a (0,0) and b (4,0), x (2,0) gives 8 and splits
                // the segment, while x (-2,0) gives -8 and lies behind.
                if (ox == 0 && Dot(a, x, b) > 0)
                {
                    // A vertex on the segment splits it.
                    Mark(h, bit);
                    reached = x;
                    break;
                }

                double oy = Orient(a, b, y);
                if (oy == 0 && Dot(a, y, b) > 0)
                {
                    Mark(Prev(h), bit);
                    reached = y;
                    break;
                }

                if (ox < 0 && oy > 0)
                {
                    TriangulationStatus status = ForceSegment(a, b, h, bit, out reached, out message);
                    if (status != TriangulationStatus.Success)
                    {
                        return status;
                    }

                    break;
                }

                // Turns counter-clockwise to the next triangle around a; -1 means the hull was
                // reached, first means the circle is complete.
                int t = _twin[Prev(h)];
                if (t == -1 || t == first)
                {
                    break;
                }

                h = t;
            }

            if (reached < 0)
            {
                message = "no triangle around the segment's start faces its end";
                return TriangulationStatus.InternalError;
            }

            a = reached;
        }

        return TriangulationStatus.Success;
    }

    // The segment from a leaves triangle h (a->x, x right of a->b, apex y left of it) through x-y.
    // Collects the crossed edges up to b or the first vertex exactly on the segment, flips them away,
    // and marks the resulting edge.
    private TriangulationStatus ForceSegment(int a, int b, int h, byte bit, out int c, out string message)
    {
        message = string.Empty;
        c = -1;
        _queueHead = 0;
        _queueCount = 0;
        _newEdgeCount = 0;
        int e = Next(h);
        while (true)
        {
            // Tested while collecting, before the first flip, so a crossing contour edge is never
            // flipped away.
            if ((_flags[e] & ConstrainedBit) != 0)
            {
                message = "crosses another contour edge";
                return TriangulationStatus.SelfIntersection;
            }

            // Stored by end vertices, not by slot, since Flip reuses slots for other edges.
            Enqueue(_tv[e], _tv[Next(e)]);
            int g = _twin[e];
            if (g == -1)
            {
                message = "segment leaves the triangulation";
                return TriangulationStatus.InternalError;
            }

            int z = _tv[Prev(g)];
            if (z == b)
            {
                c = b;
                break;
            }

            double oz = Orient(a, b, z);
            if (oz == 0)
            {
                c = z;
                break;
            }

            // Keeps e running from the right of the segment to its left: when z is on the right
            // the segment leaves through z->y, otherwise through x->z.
            e = oz < 0 ? Prev(g) : Next(g);
        }

        // Bounds the dequeues, repeats included: 3 crossed edges allow 16 * 9 + 1024 = 1168. The
        // long factor matters, as 12000 edges would already exceed an int.
        long budget = (16L * _queueCount * _queueCount) + 1024;
        while (_queueCount > 0)
        {
            if (--budget < 0)
            {
                message = "crossing edges do not resolve";
                return TriangulationStatus.InternalError;
            }

            Dequeue(out int u, out int v);
            int s1 = FindEdge(u, v);
            if (s1 < 0 || _twin[s1] < 0)
            {
                message = "lost a crossing edge";
                return TriangulationStatus.InternalError;
            }

            int r = _tv[Prev(s1)];
            int s = _tv[Prev(_twin[s1])];
            double ou = Orient(r, s, u);
            double ov = Orient(r, s, v);
            // Flipping u-v to r-s is valid only if u and v lie strictly on opposite sides of r-s;
            // otherwise a triangle would be inverted or flat. Such an edge goes back to the queue,
            // since flips of its neighbours can make the quad convex later.
            if ((ou < 0 && ov > 0) || (ou > 0 && ov < 0))
            {
                Flip(s1);
                if (Crosses(a, c, r, s))
                {
                    Enqueue(r, s);
                }
                else
                {
                    AddNewEdge(r, s);
                }
            }
            else
            {
                Enqueue(u, v);
            }
        }

        int segment = FindEdge(a, c);
        if (segment < 0)
        {
            message = "segment missing after flips";
            return TriangulationStatus.InternalError;
        }

        // Must precede RestoreDelaunay, which skips constrained edges; unmarked, the segment could
        // be flipped away again.
        Mark(segment, bit);

        // Every triangle of the flipped area touches the segment or a new edge; the area's rim
        // edges may have lost the Delaunay property too, so all their edges are checked.
        int top = 0;
        PushTriangles(ref top, segment);
        for (int k = 0; k < _newEdgeCount; k++)
        {
            int slot = FindEdge(_newEdges[2 * k], _newEdges[(2 * k) + 1]);
            if (slot >= 0)
            {
                PushTriangles(ref top, slot);
            }
        }

        RestoreDelaunay(top);
        return TriangulationStatus.Success;
    }

    /// <summary>
    /// True only for a proper crossing: a shared end or a mere touch gives false, so the segment
    /// a-c itself counts as a new edge, not a crossing one.
    /// </summary>
    private bool Crosses(int a, int c, int r, int s)
    {
        if (r == a || r == c || s == a || s == c)
        {
            return false;
        }

        double o1 = Orient(a, c, r);
        double o2 = Orient(a, c, s);
        if (!((o1 < 0 && o2 > 0) || (o1 > 0 && o2 < 0)))
        {
            return false;
        }

        double o3 = Orient(r, s, a);
        double o4 = Orient(r, s, c);
        return (o3 < 0 && o4 > 0) || (o3 > 0 && o4 < 0);
    }

    private void PushTriangles(ref int top, int h)
    {
        // First slot of the triangle: h = 7 gives 6, and so slots 6, 7 and 8.
        int t = h - (h % 3);
        PushEdge(ref top, t);
        PushEdge(ref top, t + 1);
        PushEdge(ref top, t + 2);
        int g = _twin[h];
        if (g >= 0)
        {
            t = g - (g % 3);
            PushEdge(ref top, t);
            PushEdge(ref top, t + 1);
            PushEdge(ref top, t + 2);
        }
    }

    private void PushEdge(ref int top, int slot)
    {
        if (top >= _stack.Length)
        {
            Array.Resize(ref _stack, _stack.Length * 2);
        }

        _stack[top++] = slot;
    }

    // Lawson flips over the stacked edges until no unconstrained edge has a vertex in its circle.
    private void RestoreDelaunay(int top)
    {
        while (top > 0)
        {
            int h = _stack[--top];
            int g = _twin[h];
            if (g == -1 || (_flags[h] & ConstrainedBit) != 0)
            {
                continue;
            }

            // Strictly positive, so four points on one circle stay as they are and their two
            // diagonals cannot replace each other endlessly.
            if (InCircle(_tv[h], _tv[Next(h)], _tv[Prev(h)], _tv[Prev(g)]) > 0)
            {
                Flip(h);
                // After the flip these four slots hold the quad's outer edges, whose opposite
                // vertices have changed; the new diagonal needs no test.
                PushEdge(ref top, h);
                PushEdge(ref top, Next(h));
                PushEdge(ref top, g);
                PushEdge(ref top, Next(g));
            }
        }
    }

    private double Dot(int a, int x, int b)
    {
        return ((_vx[x] - _vx[a]) * (_vx[b] - _vx[a])) + ((_vy[x] - _vy[a]) * (_vy[b] - _vy[a]));
    }

    private void Mark(int h, byte bit)
    {
        // Toggles the ring's parity but leaves the edge constrained: an outer edge goes from 0 to
        // 3, and a second pass makes it 1. Both halves get the same change, so the flood fill
        // reads one parity from either side.
        _flags[h] = (byte)((_flags[h] ^ bit) | ConstrainedBit);
        int g = _twin[h];
        if (g >= 0)
        {
            _flags[g] = (byte)((_flags[g] ^ bit) | ConstrainedBit);
        }
    }

    // Some half-edge of the edge u-v, or -1.
    private int FindEdge(int u, int v)
    {
        int h = _vertEdge[u];
        int first = h;
        while (true)
        {
            if (_tv[Next(h)] == v)
            {
                return h;
            }

            int p = Prev(h);
            if (_tv[p] == v)
            {
                return p;
            }

            int t = _twin[p];
            if (t == -1 || t == first)
            {
                return -1;
            }

            h = t;
        }
    }

    private void Enqueue(int u, int v)
    {
        int capacity = _queue.Length / 2;
        if (_queueCount == capacity)
        {
            // Slots depend on the capacity, so the pairs are copied in queue order and the head
            // restarts at 0; a plain resize would break a wrapped queue.
            var bigger = new int[_queue.Length * 2];
            for (int k = 0; k < _queueCount; k++)
            {
                int from = (_queueHead + k) % capacity;
                bigger[2 * k] = _queue[2 * from];
                bigger[(2 * k) + 1] = _queue[(2 * from) + 1];
            }

            _queue = bigger;
            _queueHead = 0;
            capacity *= 2;
        }

        int at = (_queueHead + _queueCount) % capacity;
        _queue[2 * at] = u;
        _queue[(2 * at) + 1] = v;
        _queueCount++;
    }

    private void Dequeue(out int u, out int v)
    {
        int capacity = _queue.Length / 2;
        u = _queue[2 * _queueHead];
        v = _queue[(2 * _queueHead) + 1];
        _queueHead = (_queueHead + 1) % capacity;
        _queueCount--;
    }

    private void AddNewEdge(int r, int s)
    {
        if ((2 * _newEdgeCount) + 2 > _newEdges.Length)
        {
            Array.Resize(ref _newEdges, _newEdges.Length * 2);
        }

        _newEdges[2 * _newEdgeCount] = r;
        _newEdges[(2 * _newEdgeCount) + 1] = s;
        _newEdgeCount++;
    }

    private void ClassifyTriangles()
    {
        int count = _triangleCount;
        Grow(ref _triState, count);
        Array.Fill(_triState, Unvisited, 0, count);

        Grow(ref _fill, count);
        int[] pending = _fill;
        int tail = 0;
        int slots = count * 3;
        for (int h = 0; h < slots; h++)
        {
            int t = h / 3;
            if (_twin[h] == -1 && _triState[t] == Unvisited)
            {
                // Beyond the hull the state is 0, so crossing a hull edge gives that edge's
                // parity: flags 3 yield state 2, inside the outer ring.
                _triState[t] = (byte)(_flags[h] & ParityMask);
                pending[tail++] = t;
            }
        }

        for (int head = 0; head < tail; head++)
        {
            int t = pending[head];
            byte state = _triState[t];
            for (int h = 3 * t; h < (3 * t) + 3; h++)
            {
                int g = _twin[h];
                if (g >= 0 && _triState[g / 3] == Unvisited)
                {
                    // Crossing an edge toggles its bits: from state 2 over a hole edge with flags
                    // 5 the neighbour gets 2 ^ 4 = 6. Setting the state before queueing lets each
                    // triangle enter once, so count slots are enough.
                    _triState[g / 3] = (byte)(state ^ (_flags[h] & ParityMask));
                    pending[tail++] = g / 3;
                }
            }
        }
    }
}
