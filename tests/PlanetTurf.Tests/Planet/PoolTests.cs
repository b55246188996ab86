/*
 * Checks two kinds of reuse: ObjectPool, which hands out scene objects copied from a template, and
 * CustomPool, which takes back materials and meshes. Scene objects need a current world, so the
 * constructor makes one current before a test runs and Dispose ends it. An object counts as free
 * in ObjectPool once it is inactive, while CustomPool needs an explicit release.
 */
using PlanetTurf.Planet;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Tests.Planet;

// CustomPool.Instance is process-wide: matches in other test classes make one too
[Collection(SharedStateCollection.Name)]
public sealed class PoolTests : IDisposable
{
    private readonly World _world = new();

    public PoolTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    private static ObjectPool MakePool()
    {
        var obj = new SceneObject("Pool");
        var pool = obj.AddComponent<ObjectPool>();
        pool.templateObject = new Template("Gem", o => o.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3));
        return pool;
    }

    [Fact]
    public void Two_calls_on_a_free_pool_hand_out_two_different_active_copies_in_their_local_placement()
    {
        var pool = MakePool();
        var a = pool.GetNext();
        var b = pool.GetNext();
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        // The first calls already fill the pool with 24 copies, not just the two asked for.
        Assert.Equal(24, pool.PoolSize);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Same(pool.Transform, a.Transform.Parent);
    }

    [Fact]
    public void A_full_pool_grows_by_its_reallocation_size_and_a_returned_copy_is_handed_out_again()
    {
        var pool = MakePool();
        var first = new List<SceneObject>();
        for (var i = 0; i < 24; i++)
        {
            first.Add(pool.GetNext());
        }

        // The 24 copies are all active, so this 25th call adds another 24.
        var extra = pool.GetNext();
        Assert.Equal(48, pool.PoolSize);
        Assert.DoesNotContain(extra, first);

        // 24 + 1 + 23 = 48 calls use up the grown pool, so the next one can be met only by a
        // returned copy or by growing again.
        for (var i = 0; i < 23; i++)
        {
            pool.GetNext();
        }

        // Deactivating a copy is all it takes to return it.
        first[5].SetActive(false);
        Assert.Same(first[5], pool.GetNext());
        Assert.Equal(48, pool.PoolSize);
    }

    [Fact]
    public void Materials_released_twice_are_kept_once_and_reused_ones_keep_unset_properties()
    {
        var pool = new SceneObject("CP").AddComponent<CustomPool>();
        var mat = pool.GetMaterial("ZoneTop");
        mat.SetFloat("_hight", 0.3f);
        pool.ReleaseMaterial(mat);
        pool.ReleaseMaterial(mat);
        // Keeping the material twice would hand one instance to two owners later.
        Assert.Equal(1, pool.FreeMaterialCount);

        var again = pool.GetMaterial("ZoneSide");
        Assert.Same(mat, again);
        Assert.Equal("ZoneSide", again.Shader);
        // Asking by shader name changes the shader but leaves old values in place, so a caller has
        // to set every property it depends on.
        Assert.Equal(0.3f, again.GetFloat("_hight"));

        var template = new Material("Trail");
        template.SetFloat("_lerp", 0.5f);
        pool.ReleaseMaterial(again);
        var copy = pool.GetMaterial(template);
        Assert.Same(mat, copy);
        Assert.Equal(0.5f, copy.GetFloat("_lerp"));
        // Asking by template replaces the whole property set, so the leftover value is gone.
        Assert.False(copy.HasProperty("_hight"));
    }

    [Fact]
    public void Meshes_come_back_empty_and_a_second_pool_destroys_itself()
    {
        var pool = new SceneObject("CP").AddComponent<CustomPool>();
        var mesh = pool.GetMesh();
        mesh.Vertices = [System.Numerics.Vector3.One];
        pool.ReleaseMesh(mesh);
        var again = pool.GetMesh();
        Assert.Same(mesh, again);
        Assert.Empty(again.Vertices);

        var second = new SceneObject("CP2").AddComponent<CustomPool>();
        // The surplus pool is gone after a tick, and the first one stays the shared instance.
        _world.Tick();
        Assert.True(second == null);
        Assert.Same(pool, CustomPool.Instance);
    }
}
