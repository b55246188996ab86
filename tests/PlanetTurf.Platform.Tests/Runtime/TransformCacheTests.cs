/*
 * Applies random lists of changes to a chain of three transforms and compares each world position
 * and rotation with one worked out by Walk. CsCheck generates the operations; each is a kind of
 * change, the transform it applies to and a number that sets its size. All three transforms are
 * read after each single change, so values are already stored when the next change comes and a
 * missed invalidation shows as a stale result.
 */
using System.Numerics;
using CsCheck;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.Tests.Runtime;

/// <summary>World values are kept between reads: after any change up the chain they must equal a fresh walk.</summary>
public sealed class TransformCacheTests : IDisposable
{
    private readonly World _world = new();

    public TransformCacheTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void World_values_read_between_changes_anywhere_up_the_chain_equal_a_fresh_walk()
    {
        // Both integer ranges include their ends: kinds 0 to 4 have a case of their own and 5
        // falls to default, while 0 to 2 index the chain.
        var op = Gen.Select(Gen.Int[0, 5], Gen.Int[0, 2], Gen.Float[-3f, 3f], (kind, target, value) => (kind, target, value));
        // The samples run on one thread because they all create their objects in the one current
        // world.
        op.Array[1, 40].Sample(ops =>
        {
            var a = new SceneObject("a").Transform;
            var b = new SceneObject("b", a).Transform;
            var c = new SceneObject("c", b).Transform;
            Transform[] chain = [a, b, c];
            foreach (var (kind, target, value) in ops)
            {
                var t = chain[target];
                switch (kind)
                {
                    case 0:
                        t.LocalPosition = new Vector3(value, value * 0.5f, -value);
                        break;
                    case 1:
                        t.LocalRotation = Quaternion.CreateFromYawPitchRoll(value, value * 0.3f, 0.1f);
                        break;
                    case 2:
                        // The scale stays between 1.2 and 1.8 and is equal on all axes, so it
                        // never reaches zero.
                        t.LocalScale = new Vector3(1.5f + (value * 0.1f));
                        break;
                    case 3:
                        t.Position = new Vector3(-value, 1f, value);
                        break;
                    // Ignores target and always moves c. A value of 2 puts it under a and keeps
                    // its world placement, 0.5 puts it under a without keeping it, and -1 returns
                    // it to b.
                    case 4:
                        // c between a and b, or back under b
                        c.SetParent(value > 0 ? a : b, keepWorld: value > 1);
                        break;
                    default:
                        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, value);
                        break;
                }

                foreach (var x in chain)
                {
                    Assert.Equal(Walk(x).Position, x.Position);
                    Assert.Equal(Walk(x).Rotation, x.Rotation);
                }
            }
        }, iter: 300, threads: 1);
    }

    private static (Vector3 Position, Quaternion Rotation) Walk(Transform t)
    {
        if (t.Parent is null)
        {
            return (t.LocalPosition, t.LocalRotation);
        }

        var parent = t.Parent;
        // The parent's rotation goes on the left, since quaternion multiplication depends on order
        // and the test compares exact values.
        return (parent.TransformPoint(t.LocalPosition), Walk(parent).Rotation * t.LocalRotation);
    }
}
