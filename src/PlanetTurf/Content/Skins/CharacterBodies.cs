/*
 * Builds character meshes from overlapping ellipsoids and cones, placed by fixed offsets in a
 * space where y is up and the ground is near y = 0. Build adds the torso, belly and feet, then the
 * face, then the one head piece chosen by style, all into a single builder. Template wraps this
 * for spawning: it delays the work until the first copy is made and then reuses the result. Parts
 * are sunk into each other on purpose, so moving or resizing one can open a gap or bury its
 * neighbour.
 */
using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Content.Skins;

/// <summary>
/// The characters' bodies, made by code: a rounded blob with a belly, feet, a face looking along +z
/// and a head piece per style, all in one vertex-coloured mesh about 1.6 units tall.
/// </summary>
public static class CharacterBodies
{
    /// <summary>
    /// Must match the torso in Build, whose top is 0.75 + 0.75 = 1.5; the head pieces are placed
    /// from this value.
    /// </summary>
    public const float BodyHeight = 1.5f;

    private static readonly Color s_eyeWhite = new(1f, 1f, 1f);
    private static readonly Color s_pupil = new(0.08f, 0.08f, 0.12f);
    private static readonly Color s_blush = new(1f, 0.55f, 0.6f);
    private static readonly Color s_gold = new(1f, 0.78f, 0.15f);
    private static readonly Color s_leaf = new(0.35f, 0.8f, 0.25f);

    /// <summary>How finely the copy drawn while a body looks small is cut: six tenths of the sides, about a third of the triangles.</summary>
    public const float LowDetail = 0.6f;

    /// <param name="detail">Scales the sides of every part: 1 is the full body.</param>
    public static Mesh Build(BodyStyle style, Color main, Color shadow, Color accent, float detail = 1f)
    {
        var b = new BodyMeshBuilder(detail);
        var belly = Color.Lerp(main, Color.White, 0.45f);
        // At full detail the torso has 2 * 20 * 13 = 520 triangles; at 0.6 it is cut 12 by 8 and
        // has 2 * 12 * 7 = 168.
        b.Ellipsoid(new Vector3(0f, 0.75f, 0f), new Vector3(0.55f, 0.75f, 0.52f), main, 20, 14);
        // The belly reaches z = 0.2 + 0.34 = 0.54, just past the torso's 0.51 at that height, so
        // only a shallow front patch shows.
        b.Ellipsoid(new Vector3(0f, 0.6f, 0.2f), new Vector3(0.38f, 0.45f, 0.34f), belly);
        b.Ellipsoid(new Vector3(-0.25f, 0.08f, 0.1f), new Vector3(0.2f, 0.1f, 0.26f), shadow, 12, 6);
        b.Ellipsoid(new Vector3(0.25f, 0.08f, 0.1f), new Vector3(0.2f, 0.1f, 0.26f), shadow, 12, 6);
        Face(b);
        HeadPiece(b, style, main, shadow, accent);
        return b.Build("Body " + style);
    }

    /// <summary>A template that builds the body as one renderer with the lit vertex-colour material.</summary>
    public static Template Template(string name, BodyStyle style, Color main, Color shadow, Color accent)
    {
        // Captured by the lambda below, so it lives as long as the template; a second call to this
        // method starts with its own empty slot.
        Mesh? mesh = null;
        return new Template(name, obj =>
        {
            // one mesh per skin, shared by every copy of the body
            mesh ??= Build(style, main, shadow, accent);
            // in a match the bodies are a few dozen pixels tall
            mesh.LowDetail ??= Build(style, main, shadow, accent, LowDetail);
            // Each copy gets its own renderer and material but the same mesh object, so a change
            // to the mesh shows on all copies.
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = new Material("Lit");
        });
    }

    private static void Face(BodyMeshBuilder b)
    {
        // Runs twice, for side = -1 and side = 1, to mirror the eye and cheek across x = 0.
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * 0.18f;
            b.Ellipsoid(new Vector3(x, 1.05f, 0.43f), new Vector3(0.12f, 0.15f, 0.08f), s_eyeWhite, 12, 8);
            // The pupil must stand in front of the white to be seen: it reaches z = 0.54, the
            // white only 0.51.
            b.Ellipsoid(new Vector3(x, 1.04f, 0.5f), new Vector3(0.06f, 0.08f, 0.04f), s_pupil, 10, 6);
            b.Ellipsoid(new Vector3(side * 0.32f, 0.86f, 0.4f), new Vector3(0.08f, 0.04f, 0.04f), s_blush, 8, 4);
        }
    }

    private static void HeadPiece(BodyMeshBuilder b, BodyStyle style, Color main, Color shadow, Color accent)
    {
        // Sits 0.02 below the top of the torso, so pieces standing here are sunk in a little and
        // do not appear to float.
        var top = new Vector3(0f, BodyHeight - 0.02f, 0f);
        switch (style)
        {
            case BodyStyle.Sprout:
                b.Frustum(top, 0.03f, top + new Vector3(0f, 0.3f, 0f), 0.03f, s_leaf, 8);
                // The opposite turns of 0.4 radians make both leaves droop towards their outer
                // ends.
                b.Ellipsoid(top + new Vector3(-0.14f, 0.32f, 0f), new Vector3(0.16f, 0.05f, 0.09f), s_leaf, 10, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f));
                b.Ellipsoid(top + new Vector3(0.14f, 0.32f, 0f), new Vector3(0.16f, 0.05f, 0.09f), s_leaf, 10, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f));
                break;
            case BodyStyle.TopHat:
                b.Frustum(top - new Vector3(0f, 0.06f, 0f), 0.45f, top - new Vector3(0f, 0.02f, 0f), 0.45f, shadow, 20);
                b.Frustum(top, 0.28f, top + new Vector3(0f, 0.42f, 0f), 0.3f, shadow, 20);
                // The band has to be wider than the hat it wraps: 0.29 against about 0.285 at the
                // band's upper edge.
                b.Frustum(top + new Vector3(0f, 0.02f, 0f), 0.29f, top + new Vector3(0f, 0.1f, 0f), 0.29f, accent, 20);
                break;
            case BodyStyle.Cap:
                b.Ellipsoid(top - new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.22f, 0.48f), accent, 18, 8);
                // The peak extends to z = 0.62, which is 0.14 beyond the front of the cap.
                b.Ellipsoid(top + new Vector3(0f, -0.14f, 0.42f), new Vector3(0.3f, 0.04f, 0.2f), shadow, 12, 4);
                break;
            case BodyStyle.Crown:
                b.Frustum(top - new Vector3(0f, 0.08f, 0f), 0.3f, top + new Vector3(0f, 0.08f, 0f), 0.32f, s_gold, 18);
                for (var i = 0; i < 5; i++)
                {
                    var a = 2f * MathF.PI * i / 5f;
                    // Spikes start at the height of the band's upper edge; sine on x and cosine on
                    // z put the first one at the front, the rest 72 degrees apart.
                    var p = top + new Vector3(MathF.Sin(a) * 0.26f, 0.08f, MathF.Cos(a) * 0.26f);
                    b.Cone(p, 0.07f, p + new Vector3(0f, 0.18f, 0f), s_gold, 8);
                }

                break;
            case BodyStyle.CatEars:
                for (var side = -1; side <= 1; side += 2)
                {
                    var p = new Vector3(side * 0.3f, BodyHeight - 0.18f, 0f);
                    b.Cone(p, 0.15f, p + new Vector3(side * 0.08f, 0.32f, 0f), main, 10);
                    // The pink inner ear is a smaller cone shifted forward, so it breaks through
                    // the front of the outer ear and stays hidden from behind.
                    b.Cone(p + new Vector3(0f, 0.02f, 0.08f), 0.08f, p + new Vector3(side * 0.07f, 0.26f, 0.09f), s_blush, 8);
                }

                break;
            case BodyStyle.Antenna:
                b.Frustum(top, 0.025f, top + new Vector3(0f, 0.38f, 0f), 0.025f, shadow, 8);
                // The ball's underside at 0.35 above top overlaps the rod, which ends at 0.38.
                b.Ellipsoid(top + new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.1f, 0.1f), accent, 10, 8);
                break;
            case BodyStyle.SailorHat:
                b.Frustum(top - new Vector3(0f, 0.1f, 0f), 0.36f, top + new Vector3(0f, 0.12f, 0f), 0.4f, Color.White, 20);
                // The ribbon follows the hat's flare and stays just outside it: 0.37 against 0.36
                // below, 0.375 against about 0.3745 above.
                b.Frustum(top - new Vector3(0f, 0.1f, 0f), 0.37f, top - new Vector3(0f, 0.02f, 0f), 0.375f, shadow, 20);
                b.Ellipsoid(top + new Vector3(0f, 0.13f, 0f), new Vector3(0.12f, 0.04f, 0.12f), accent, 10, 4);
                break;
            case BodyStyle.Horns:
                for (var side = -1; side <= 1; side += 2)
                {
                    var p = new Vector3(side * 0.28f, BodyHeight - 0.15f, 0.05f);
                    b.Cone(p, 0.09f, p + new Vector3(side * 0.2f, 0.28f, 0f), Color.Lerp(accent, Color.White, 0.6f), 10);
                }

                break;
            case BodyStyle.Bow:
                b.Ellipsoid(top + new Vector3(-0.17f, -0.02f, 0.1f), new Vector3(0.16f, 0.11f, 0.06f), accent, 10, 6);
                b.Ellipsoid(top + new Vector3(0.17f, -0.02f, 0.1f), new Vector3(0.16f, 0.11f, 0.06f), accent, 10, 6);
                // The knot covers the 0.02 gap between the two loops and stands 0.02 in front of
                // them.
                b.Ellipsoid(top + new Vector3(0f, -0.02f, 0.12f), new Vector3(0.07f, 0.07f, 0.06f), shadow, 8, 6);
                break;
            case BodyStyle.Beanie:
                b.Ellipsoid(top - new Vector3(0f, 0.16f, 0f), new Vector3(0.53f, 0.3f, 0.5f), accent, 18, 8);
                b.Frustum(top - new Vector3(0f, 0.3f, 0f), 0.52f, top - new Vector3(0f, 0.2f, 0f), 0.54f, shadow, 20);
                b.Ellipsoid(top + new Vector3(0f, 0.16f, 0f), new Vector3(0.11f, 0.11f, 0.11f), Color.White, 10, 8);
                break;
            case BodyStyle.PartyHat:
                b.Cone(top - new Vector3(0f, 0.06f, 0f), 0.26f, top + new Vector3(0f, 0.5f, 0f), accent, 16);
                // The ball is centred near the cone's tip and hides the point.
                b.Ellipsoid(top + new Vector3(0f, 0.52f, 0f), new Vector3(0.08f, 0.08f, 0.08f), s_gold, 8, 6);
                break;
            case BodyStyle.Halo:
                for (var i = 0; i < 14; i++)
                {
                    var a = 2f * MathF.PI * i / 14f;
                    // Neighbouring beads are about 0.13 apart and 0.16 wide, so 14 of them overlap
                    // into a closed ring; fewer or smaller ones would leave gaps.
                    b.Ellipsoid(top + new Vector3(MathF.Sin(a) * 0.3f, 0.22f, MathF.Cos(a) * 0.3f), new Vector3(0.08f, 0.04f, 0.08f), s_gold, 8, 4);
                }

                break;
            // A style without a case gives a bare head, not an error.
            default:
                break;
        }
    }
}
