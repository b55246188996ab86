using System.Numerics;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

/// <summary>
/// The live trail boxes of a world, and the sphere query that turns them into contacts. Callers keep
/// the boxes they touched last step to raise a contact only when one begins.
/// </summary>
public sealed class TrailContactSystem
{
    private readonly List<TrailShapeCollider> _boxes = [];

    public int Count => _boxes.Count;

    public void Add(TrailShapeCollider box)
    {
        if (!_boxes.Contains(box))
        {
            _boxes.Add(box);
        }
    }

    public void Remove(TrailShapeCollider box) => _boxes.Remove(box);

    /// <summary>Every enabled box on the layers of <paramref name="layerMask"/> that the sphere meets.</summary>
    public void Overlap(Vector3 centre, float radius, int layerMask, List<TrailShapeCollider> results)
    {
        results.Clear();
        foreach (var box in _boxes)
        {
            if (((1 << box.Layer) & layerMask) == 0 || !box.BoxEnabled)
            {
                continue;
            }

            // cheap reject on the bounding sphere of the box first
            var reach = box.HalfExtents.Length() + radius;
            if (Vector3.DistanceSquared(box.Center, centre) > reach * reach)
            {
                continue;
            }

            if (box.Overlaps(centre, radius))
            {
                results.Add(box);
            }
        }
    }

    /// <summary>Whether any box on those layers lies within <paramref name="radius"/> of a point.</summary>
    public bool Any(Vector3 centre, float radius, int layerMask)
    {
        foreach (var box in _boxes)
        {
            if (((1 << box.Layer) & layerMask) != 0 && box.BoxEnabled && box.Overlaps(centre, radius))
            {
                return true;
            }
        }

        return false;
    }
}
