/*
 * Checks SpatialThinning.Thin, which drops positions that lie too close to a later one. The slow
 * pairwise ThinNaive serves as the reference, and small hand-made cases pin down order and limits.
 */
using System.Numerics;
using PlanetTurf.Planet.Baking;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Tests.Planet;

public sealed class ThinningTests
{
    /// <summary>
    /// The rows run from crowded, 500 positions in a cube 6 wide, to sparse, 50 in a cube 200 wide.
    /// </summary>
    [Theory]
    [InlineData(1, 300, 10f, 4f)]
    [InlineData(2, 800, 20f, 4f)]
    [InlineData(3, 500, 3f, 1.5f)]
    [InlineData(4, 50, 100f, 4f)]
    [InlineData(5, 400, 8f, 0.7f)]
    public void The_grid_keeps_exactly_what_the_pairwise_comparison_keeps(int seed, int count, float box, float minDist)
    {
        var random = new GameRandom(seed);
        var positions = new List<Vector3>();
        for (var i = 0; i < count; i++)
        {
            // negative coordinates too, and some exact duplicates
            var p = new Vector3(random.Range(-box, box), random.Range(-box, box), random.Range(-box, box));
            positions.Add(p);
            // With 300 positions this doubles 18 of them (i = 0, 17, ... 289). A duplicate is at
            // distance zero, so its earlier copy must go.
            if (i % 17 == 0)
            {
                positions.Add(p);
            }
        }

        Assert.Equal(SpatialThinning.ThinNaive(positions, minDist), SpatialThinning.Thin(positions, minDist));
    }

    [Fact]
    public void Of_two_close_positions_the_earlier_one_goes()
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(1f, 0f, 0f);
        var far = new Vector3(50f, 0f, 0f);
        Assert.Equal([b, far], SpatialThinning.Thin([a, b, far], 4f));
        Assert.Equal([a, far], SpatialThinning.Thin([b, a, far], 4f));
    }

    [Fact]
    public void A_chain_keeps_the_positions_whose_later_neighbours_are_gone()
    {
        // 0-1-2 each 3 apart: 0 goes (1 is close), 1 goes (2 is close), 2 stays
        Vector3[] chain = [new(0f, 0f, 0f), new(3f, 0f, 0f), new(6f, 0f, 0f)];
        // Position 0 goes because of 1, even though 1 is dropped too: dropped positions still
        // count as neighbours. Otherwise 0 would survive, being 6 away from 2.
        Assert.Equal([chain[2]], SpatialThinning.Thin(chain, 4f));
        Assert.Equal(SpatialThinning.ThinNaive(chain, 4f), SpatialThinning.Thin(chain, 4f));
    }

    [Fact]
    public void Exactly_the_distance_apart_is_not_too_close()
    {
        Vector3[] pair = [new(0f, 0f, 0f), new(4f, 0f, 0f)];
        Assert.Equal(pair, SpatialThinning.Thin(pair, 4f));
    }
}
