/*
 * Fills a world with a view of a single planet body for inspection. Build asks PlanetViewer for
 * the body named by BodyName, hangs a mesh renderer and a line set on the viewer's root, then
 * places a camera by the body's size and prints the viewer's text lines. BodyName is read once per
 * Build, so it has to be set beforehand.
 */
using System.Numerics;
using PlanetTurf.Planet;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;

namespace PlanetTurf.Shell;

/// <summary>The designers' view of one body: turning, with its seam, poles, lookup grid and data counts.</summary>
public static class PlanetViewerScene
{
    public const string SceneName = "PlanetViewer";

    /// <summary>The body the scene shows; set from the command line.</summary>
    public static string BodyName { get; set; } = "Map_Cube";

    public static void Build(World world)
    {
        var canvas = Ui.Canvas("ViewerCanvas");
        var ink = new Color(0.12f, 0.16f, 0.28f);
        var viewer = PlanetViewer.Create(world, GameContent.Planets.Planets, BodyName);
        // An unknown name is reported in the log and on the screen, and Build stops before it
        // creates a camera.
        if (viewer is null)
        {
            Log.Error($"No planet body is called \"{BodyName}\"");
            Ui.Label(canvas.Transform, "Missing", $"No planet body is called \"{BodyName}\"", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 60f), 36f, ink);
            return;
        }

        var renderer = viewer.Root.AddComponent<MeshRenderer>();
        renderer.Mesh = viewer.Mesh;
        renderer.Material = new Material("lit") { Color = new Color(0.78f, 0.86f, 0.95f) };

        var lines = viewer.Root.AddComponent<LineSet>();
        lines.AddStrip(viewer.SeamPolyline, new Color(0.95f, 0.2f, 0.25f));
        var grid = viewer.GridLines;
        // The grid is a flat list of end points taken in pairs. Five points would give two
        // segments, with the odd last one left out.
        for (var i = 0; i + 1 < grid.Count; i += 2)
        {
            lines.Add(grid[i], grid[i + 1], new Color(0.25f, 0.35f, 0.6f));
        }

        AddPoleMarker(lines, viewer.NorthPole, new Color(0.1f, 0.7f, 0.3f));
        AddPoleMarker(lines, viewer.SouthPole, new Color(0.95f, 0.6f, 0.1f));

        var size = viewer.Body.planetSize;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Distances grow with the body to keep its framing the same: size 2 puts the camera at (0,
        // 1.8, -5.2) and the far clip at 40.
        cam.Transform.Position = new Vector3(0f, size * 0.9f, -size * 2.6f);
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.FarClip = size * 20f;

        var text = string.Join('\n', viewer.TextLines);
        // Height and offset follow the line count: five lines give a height of 150 at y = -100.
        // The Max keeps one line's height when there is no text.
        Ui.Label(canvas.Transform, "Counts", text, new Vector2(0f, 1f), new Vector2(330f, -30f - (viewer.TextLines.Count * 14f)), new Vector2(620f, 30f * Math.Max(1, viewer.TextLines.Count)), 22f, ink, TextAlign.Left);
        Ui.Label(canvas.Transform, "Legend", "red: seam u = 0 = 1    green: north pole    orange: south pole    blue: lookup grid", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1200f, 36f), 22f, ink);
    }

    private static void AddPoleMarker(LineSet lines, Vector3 pole, Color color)
    {
        var n = MathUtil.NormalizeSafe(pole);
        lines.Add(pole, pole + (n * 0.25f), color);
        // For a pole on the Z axis the cross product is zero, and the small X offset leaves a
        // direction to normalise: (1, 0, 0), scaled to 0.06. The second arm is then taken at right
        // angles to this one.
        var side = MathUtil.NormalizeSafe(Vector3.Cross(n, Vector3.UnitZ) + new Vector3(1e-3f, 0f, 0f)) * 0.06f;
        var side2 = Vector3.Cross(n, side);
        lines.Add(pole - side, pole + side, color);
        lines.Add(pole - side2, pole + side2, color);
    }
}
