using System.Numerics;
using PlanetTurf.Platform.Hosting;
using PlanetTurf.Platform.Input;
using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;
using Raylib_cs;
using GameCamera = PlanetTurf.Platform.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>The desktop window: raylib for the window, input, 3D drawing and the interface.</summary>
public sealed class RaylibBackend : IHostBackend
{
    private static readonly (Key Key, KeyboardKey Rl)[] s_keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D),
        (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    private readonly ShaderLibrary _shaders = new();
    private readonly MeshCache _meshes = new();
    private readonly FontCache _fonts = new();
    private readonly UiRenderer _ui;
    private readonly List<GameCamera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<LineSet> _lines = [];
    private readonly List<ParticleBurst> _bursts = [];
    private readonly List<RenderTexture2D> _targets = [];
    private Raylib_cs.Material _rlMaterial;
    private string? _screenshotPath;

    public RaylibBackend(WindowOptions options)
    {
        // Window creation aborts the process without a display: refuse early with a message instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("No display: set DISPLAY (or run under xvfb-run), or use --headless");
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetWindowMinSize(640, 360);
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }

        _rlMaterial = RL.LoadMaterialDefault();
        _ui = new UiRenderer(_fonts);
        _fonts.Probe();
        Log.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()} open");
    }

    public bool RealTime => true;

    public bool ShouldClose => RL.WindowShouldClose();

    public double Now => RL.GetTime();

    public bool LastScreenshotSaved { get; private set; }

    public string? FontPath => _fonts.FontPath;

    public void PollInput(World world)
    {
        var input = world.Input;
        foreach (var (key, rl) in s_keys)
        {
            input.SetKey(key, RL.IsKeyDown(rl));
        }

        if (RL.IsKeyPressed(KeyboardKey.F11))
        {
            RL.ToggleBorderlessWindowed();
        }

        input.SetPointer(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left) || (RL.GetTouchPointCount() > 0));
        var stick = Vector2.Zero;
        if (RL.IsGamepadAvailable(0))
        {
            stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }

        input.SetStick(stick);
        input.SetScreenSize(new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            input.AddTyped((char)c);
        }
    }

    public void RequestScreenshot(string path)
    {
        _screenshotPath = path;
        LastScreenshotSaved = false;
    }

    public void Render(World world)
    {
        _meshes.Frame++;
        var screen = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var settings = world.Service<RenderSettings>();
        Collect(world);
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is { } target)
            {
                DrawIntoTexture(cam, target, settings);
            }
        }

        RL.BeginDrawing();
        RL.ClearBackground(Convert.ToRl(settings.SkyBottom));
        RL.DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, Convert.ToRl(settings.SkyTop), Convert.ToRl(settings.SkyBottom));
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is null)
            {
                DrawCamera(cam, screen, settings);
            }
        }

        _ui.Draw(world, screen);
        if (_screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(_screenshotPath));
                if (dir is not null)
                {
                    Directory.CreateDirectory(dir);
                }

                LastScreenshotSaved = RL.ExportImage(image, _screenshotPath);
            }
            finally
            {
                RL.UnloadImage(image);
                _screenshotPath = null;
            }
        }

        RL.EndDrawing();
        if (_meshes.Frame % 120 == 0)
        {
            _meshes.Collect();
        }
    }

    private void Collect(World world)
    {
        _cameras.Clear();
        _renderers.Clear();
        _lines.Clear();
        _bursts.Clear();
        foreach (var obj in world.Objects)
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in obj.Components)
            {
                switch (c)
                {
                    case GameCamera cam when cam.Enabled:
                        _cameras.Add(cam);
                        break;
                    case MeshRenderer r when r.Enabled && r.Mesh is not null:
                        _renderers.Add(r);
                        break;
                    case LineSet l when l.Enabled:
                        _lines.Add(l);
                        break;
                    case ParticleBurst b when b.Enabled && b.Particles.Count > 0:
                        _bursts.Add(b);
                        break;
                    default:
                        break;
                }
            }
        }

        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        // Opaque first, then transparent by queue, keeping creation order within a queue.
        _renderers.Sort(static (a, b) =>
        {
            var qa = a.Material?.RenderQueue ?? 2000;
            var qb = b.Material?.RenderQueue ?? 2000;
            return qa != qb ? qa.CompareTo(qb) : a.SceneObject.Id.CompareTo(b.SceneObject.Id);
        });
    }

    /// <summary>A camera with a target texture draws into it (a minimap), cleared with its background colour.</summary>
    private void DrawIntoTexture(GameCamera cam, Rendering.RenderTexture target, RenderSettings settings)
    {
        if (target.NativeHandle is not RenderTexture2D rt)
        {
            rt = RL.LoadRenderTexture(Math.Max(1, target.Width), Math.Max(1, target.Height));
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _targets.Add(rt);
            target.NativeHandle = rt;
        }

        RL.BeginTextureMode(rt);
        RL.ClearBackground(Convert.ToRl(cam.BackgroundColor));
        DrawCamera(cam, new Vector2(target.Width, target.Height), settings);
        RL.EndTextureMode();
    }

    private void DrawCamera(GameCamera cam, Vector2 screen, RenderSettings settings)
    {
        var t = cam.Transform;
        var pos = Convert.ToGl(t.Position);
        var camera = new Camera3D
        {
            Position = pos,
            Target = pos + Convert.ToGl(t.Forward),
            Up = Convert.ToGl(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        var vp = cam.Viewport;
        var fullView = vp == new Vector4(0f, 0f, 1f, 1f);
        if (!fullView)
        {
            RL.BeginScissorMode((int)(vp.X * screen.X), (int)((1f - vp.Y - vp.W) * screen.Y), (int)(vp.Z * screen.X), (int)(vp.W * screen.Y));
            if (cam.ClearsBackground)
            {
                RL.DrawRectangle((int)(vp.X * screen.X), (int)((1f - vp.Y - vp.W) * screen.Y), (int)(vp.Z * screen.X), (int)(vp.W * screen.Y), Convert.ToRl(cam.BackgroundColor));
            }
        }

        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        RL.BeginMode3D(camera);
        foreach (var r in _renderers)
        {
            if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            DrawRenderer(r, pos, settings);
        }

        foreach (var l in _lines)
        {
            if ((cam.CullingMask & (1 << l.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (l.OnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }

            var m = l.Transform;
            foreach (var (a, b, color) in l.Segments)
            {
                RL.DrawLine3D(Convert.ToGl(m.TransformPoint(a)), Convert.ToGl(m.TransformPoint(b)), Convert.ToRl(color));
            }

            if (l.OnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
            }
        }

        foreach (var b in _bursts)
        {
            if ((cam.CullingMask & (1 << b.SceneObject.Layer)) == 0)
            {
                continue;
            }

            foreach (var p in b.Particles)
            {
                RL.DrawSphereEx(Convert.ToGl(p.Position), p.Size, 5, 7, Convert.ToRl(p.Color));
            }
        }

        RL.EndMode3D();
        if (!fullView)
        {
            RL.EndScissorMode();
        }
    }

    private unsafe void DrawRenderer(MeshRenderer r, Vector3 viewPos, RenderSettings settings)
    {
        var material = r.Material;
        var shader = _shaders.Get(material?.Shader ?? "lit");
        SetVec4(shader, "_Color", Convert.ToVec4(material?.Color ?? Mathx.Color.White));
        SetVec3(shader, "lightDir", Convert.ToGl(settings.LightDirection));
        SetVec3(shader, "lightColor", new Vector3(settings.LightColor.R, settings.LightColor.G, settings.LightColor.B));
        SetVec3(shader, "ambient", new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B));
        SetVec3(shader, "viewPos", viewPos);
        SetFloat(shader, "unlit", string.Equals(material?.Shader, "unlit", StringComparison.OrdinalIgnoreCase) ? 1f : 0f);
        SetVec4(shader, "fogColor", Convert.ToVec4(settings.FogColor));
        SetVec2(shader, "fogRange", settings.Fog ? new Vector2(settings.FogStart, settings.FogEnd) : Vector2.Zero);
        if (material is not null)
        {
            foreach (var (name, value) in material.Floats)
            {
                SetFloat(shader, name, value);
            }

            foreach (var (name, value) in material.Colors)
            {
                SetVec4(shader, name, Convert.ToVec4(value));
            }

            foreach (var (name, value) in material.Vectors)
            {
                SetVec4(shader, name, value);
            }
        }

        var transparent = material?.Transparent ?? false;
        if (transparent)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
        }

        _rlMaterial.Shader = shader;
        var model = Convert.ToGl(r.Transform.LocalToWorldMatrix);
        foreach (var part in _meshes.Get(r.Mesh!))
        {
            RL.DrawMesh(part, _rlMaterial, model);
        }

        if (transparent)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void SetFloat(Shader s, string name, float v)
    {
        var loc = _shaders.Location(s, name);
        if (loc >= 0)
        {
            RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);
        }
    }

    private void SetVec2(Shader s, string name, Vector2 v)
    {
        var loc = _shaders.Location(s, name);
        if (loc >= 0)
        {
            RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);
        }
    }

    private void SetVec3(Shader s, string name, Vector3 v)
    {
        var loc = _shaders.Location(s, name);
        if (loc >= 0)
        {
            RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    private void SetVec4(Shader s, string name, Vector4 v)
    {
        var loc = _shaders.Location(s, name);
        if (loc >= 0)
        {
            RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        foreach (var rt in _targets)
        {
            RL.UnloadRenderTexture(rt);
        }

        _meshes.Dispose();
        _shaders.Dispose();
        _fonts.Dispose();
        RL.CloseWindow();
    }
}
