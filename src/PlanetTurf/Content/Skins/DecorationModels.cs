using System.Numerics;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Content.Skins;

/// <summary>
/// The small props some skins stand on their territory, built by code. A prop grows along its forward
/// axis (+z), which is turned along the ground's normal; its origin sits just under the slab's top.
/// </summary>
public static class DecorationModels
{
    private const float ModelScale = 1.8f;

    private static readonly Color s_trunk = new(0.55f, 0.36f, 0.2f);
    private static readonly Color s_leaf = new(0.2f, 0.62f, 0.25f);
    private static readonly Color s_leafLight = new(0.35f, 0.78f, 0.3f);
    private static readonly Color s_stem = new(0.3f, 0.55f, 0.2f);

    /// <summary>The props of a colour skin by its id; none for a skin without decorations.</summary>
    public static IReadOnlyList<Template> For(string skinId) => skinId switch
    {
        "forest1" => [Model("Pine", Pine), Model("Bush", Bush)],
        "berry" => [Model("Cherries", Cherries)],
        "mint" => [Model("Flower", Flower)],
        "royal" => [Model("Gem", Gem), Model("Coin", Coin)],
        _ => [],
    };

    private static Template Model(string name, Action<BodyMeshBuilder> build)
    {
        Mesh? mesh = null;
        return new Template("Decoration " + name, obj =>
        {
            // one mesh per model, shared by every copy
            if (mesh is null)
            {
                var b = new BodyMeshBuilder();
                build(b);
                mesh = b.Build(name);
            }

            // the props read at the match camera's distance at about a body's size
            var model = new SceneObject(obj.World, name, obj.Transform) { Layer = obj.Layer };
            model.Transform.LocalScale = new Vector3(ModelScale);
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = new Material("Lit");
        });
    }

    private static Vector3 Z(float z) => new(0f, 0f, z);

    private static void Pine(BodyMeshBuilder b)
    {
        b.Frustum(Z(0.1f), 0.09f, Z(0.55f), 0.07f, s_trunk, 8);
        b.Cone(Z(0.45f), 0.45f, Z(1.15f), s_leaf, 10);
        b.Cone(Z(0.8f), 0.32f, Z(1.5f), s_leafLight, 10);
    }

    private static void Bush(BodyMeshBuilder b)
    {
        b.Ellipsoid(Z(0.45f), new Vector3(0.35f, 0.3f, 0.3f), s_leaf, 10, 6);
        b.Ellipsoid(new Vector3(0.22f, 0.05f, 0.55f), new Vector3(0.22f, 0.2f, 0.2f), s_leafLight, 8, 5);
    }

    private static void Cherries(BodyMeshBuilder b)
    {
        var red = new Color(0.85f, 0.08f, 0.2f);
        b.Ellipsoid(new Vector3(-0.14f, 0f, 0.42f), new Vector3(0.17f), red, 10, 6);
        b.Ellipsoid(new Vector3(0.16f, 0.04f, 0.38f), new Vector3(0.16f), red, 10, 6);
        b.Cone(new Vector3(-0.14f, 0f, 0.55f), 0.025f, Z(0.95f), s_stem, 5);
        b.Cone(new Vector3(0.16f, 0.04f, 0.5f), 0.025f, Z(0.95f), s_stem, 5);
        b.Ellipsoid(new Vector3(0.08f, 0f, 0.95f), new Vector3(0.14f, 0.05f, 0.06f), s_leafLight, 6, 4);
    }

    private static void Flower(BodyMeshBuilder b)
    {
        b.Frustum(Z(0.1f), 0.03f, Z(0.8f), 0.03f, s_stem, 6);
        var petal = new Color(1f, 0.95f, 0.98f);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            b.Ellipsoid(new Vector3(MathF.Cos(a) * 0.14f, MathF.Sin(a) * 0.14f, 0.85f), new Vector3(0.1f, 0.1f, 0.04f), petal, 8, 4);
        }

        b.Ellipsoid(Z(0.87f), new Vector3(0.08f, 0.08f, 0.05f), new Color(1f, 0.8f, 0.15f), 8, 4);
    }

    private static void Gem(BodyMeshBuilder b)
    {
        var gem = new Color(0.55f, 0.85f, 1f);
        b.Cone(Z(0.7f), 0.3f, Z(1.25f), gem, 6);
        b.Cone(Z(0.7f), 0.3f, Z(0.2f), new Color(0.35f, 0.6f, 0.95f), 6);
    }

    private static void Coin(BodyMeshBuilder b) =>
        b.Ellipsoid(Z(0.6f), new Vector3(0.32f, 0.07f, 0.32f), new Color(1f, 0.8f, 0.2f), 14, 6);
}
