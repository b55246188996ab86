/*
 * Compares TrailContactSystem with a plain scan while boxes are added, moved, removed and
 * registered again. The test keeps its own list of registered boxes in registration order, applies
 * each change to both sides and then asks both the same random questions. Order matters as much as
 * content, because the results are compared as sequences.
 */
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Tests.Planet;

public sealed class TrailContactTests : IDisposable
{
    private readonly World _world = new();

    public TrailContactTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    private TrailShapeCollider MakeBox(Random random, int layer)
    {
        var obj = new SceneObject(_world, "box") { Layer = layer };
        var box = obj.AddComponent<TrailShapeCollider>();
        Place(box, random);
        return box;
    }

    /// <summary>
    /// Also used to move a box that is already registered. The small offset keeps three draws of
    /// exactly 0.5 from giving a zero vector, which has no direction to normalise.
    /// </summary>
    private static void Place(TrailShapeCollider box, Random random)
    {
        // mostly short stretches on a body of radius 20, now and then a long one still growing
        var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) + new Vector3(1e-3f));
        box.Center = dir * 20f;
        box.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 6f, 0f);
        // One box in ten is 30 to 90 long, the rest 0.5 to 3.5.
        var length = random.Next(10) == 0 ? 30f + (random.NextSingle() * 60f) : 0.5f + (random.NextSingle() * 3f);
        box.HalfExtents = new Vector3(0.3f, 0.2f, length * 0.5f);
        // One box in eight is switched off here but stays registered: it remains in the live list
        // and in the system's count, yet no query may return it.
        box.BoxEnabled = random.Next(8) != 0;
    }

    // the plain scan the grid replaces: every registered box, in registration order
    private static List<TrailShapeCollider> Expected(List<TrailShapeCollider> live, Vector3 centre, float radius, int mask) =>
        [.. live.Where(b => ((1 << b.Layer) & mask) != 0 && b.BoxEnabled && b.Overlaps(centre, radius))];

    [Fact]
    public void The_grid_finds_the_boxes_a_plain_scan_finds_in_the_same_order_while_boxes_come_move_and_go()
    {
        var random = new Random(7);
        var system = _world.Service<TrailContactSystem>();
        var live = new List<TrailShapeCollider>();
        var results = new List<TrailShapeCollider>();
        var hits = 0;
        for (var round = 0; round < 400; round++)
        {
            // Two of the four draws add a box, so the set grows over the rounds. Moving a box
            // leaves its place in the order alone. With no boxes yet, draws 2 and 3 fall through
            // to the default and change nothing.
            switch (random.Next(4))
            {
                case 0 or 1:
                    live.Add(MakeBox(random, random.Next(3)));
                    break;
                case 2 when live.Count > 0:
                    // a stretch resized as its trail grows, moved to another place
                    Place(live[random.Next(live.Count)], random);
                    break;
                case 3 when live.Count > 0:
                    // disabled and enabled again: it goes to the end of the order
                    var box = live[random.Next(live.Count)];
                    box.Enabled = false;
                    live.Remove(box);
                    if (random.Next(2) == 0)
                    {
                        box.Enabled = true;
                        live.Add(box);
                    }

                    break;
                default:
                    break;
            }

            for (var q = 0; q < 5; q++)
            {
                var centre = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) + new Vector3(1e-3f)) * 20f;
                var radius = 0.5f + (random.NextSingle() * 6f);
                // Masks 1 to 7 cover each non-empty choice of layers 0 to 2; mask 5, for example,
                // accepts layers 0 and 2.
                var mask = random.Next(1, 8);
                // The same list is passed to each query, so Overlap has to discard what the
                // previous one left in it.
                system.Overlap(centre, radius, mask, results);
                var expected = Expected(live, centre, radius, mask);
                Assert.Equal(expected, results);
                Assert.Equal(expected.Count > 0, system.Any(centre, radius, mask));
                hits += expected.Count;
            }
        }

        Assert.Equal(live.Count, system.Count);
        // the cases above meet boxes, not only empty space
        Assert.True(hits > 100, $"only {hits} contacts");
    }
}
