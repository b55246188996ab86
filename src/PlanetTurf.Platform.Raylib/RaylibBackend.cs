/*
 * Opens the desktop window through raylib, copies its input into the world and draws the world's
 * objects and interface. PollInput passes on keys, typed text, pointer and stick. Render gathers
 * the enabled components into lists, then draws the shadow map, the cameras with target textures,
 * the on-screen scene and the interface, in that order. The scene goes straight to the window, or
 * through a multisampled target, a scaled texture or both. The drawing methods share the collected
 * lists, one raylib material and a record of the masking state, and they need the graphics context
 * that the constructor opens and Dispose closes last.
 */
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
public sealed partial class RaylibBackend : IHostBackend
{
    /// <summary>
    /// The table is read both ways: PollInput copies the held state of each pair, and ToKey looks
    /// up the game's key for a raylib key. A key without a row here never reaches the game as a
    /// Key.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Rl)[] s_keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D),
        (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.M, KeyboardKey.M), (Key.Tab, KeyboardKey.Tab), (Key.O, KeyboardKey.O),
    ];

    private readonly ShaderLibrary _shaders;
    private readonly MeshCache _meshes = new();
    private readonly FontCache _fonts = new();
    private readonly UiRenderer _ui;
    private readonly List<GameCamera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<LineSet> _lines = [];
    private readonly List<ParticleBurst> _bursts = [];
    private readonly List<ParticleEmitter> _emitters = [];
    /// <summary>
    /// Holds both textures of every pair until Dispose. The weak table below may drop an entry once
    /// the game lets go of its texture, so it can't serve as the list of what to unload.
    /// </summary>
    private readonly List<RenderTexture2D> _targets = [];
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Rendering.RenderTexture, TargetPair> _targetPairs = [];
    private readonly MultisampleTarget _msaa = new();
    private readonly Audio.IAudioOutput _audio = new RaylibAudio();
    /// <summary>
    /// Slot 0 takes the time when the scene has been submitted, slot 1 the time when the interface
    /// has.
    /// </summary>
    private readonly long[] _marks = new long[4];
    private RenderTexture2D _scene;
    private uint _sceneDepthStencil;
    /// <summary>
    /// Zero until a first frame has been drawn, which Render reads as no simulation time to report.
    /// </summary>
    private long _lastRenderEnd;
    /// <summary>
    /// Once set it stays set, so multisampling is not tried again at another size or sample count.
    /// </summary>
    private bool _msaaFailed;
    /// <summary>
    /// These counters run from the start of the program; DrawReport divides them by the number of
    /// frames to get averages.
    /// </summary>
    private long _drawCalls;
    private long _triangles;
    private long _textureTriangles;
    private long _frames;
    /// <summary>
    /// One material serves each mesh draw. Only its shader is swapped beforehand, so whoever calls
    /// DrawParts must set the shader first.
    /// </summary>
    private Raylib_cs.Material _rlMaterial;
    private string? _screenshotPath;
    /// <summary>
    /// Starts at a value other than 0, so that even an uncapped first frame passes its rate to
    /// raylib.
    /// </summary>
    private int _appliedFrameRate = -1;
    private readonly bool _vsync;

    /// <summary>
    /// A software rasteriser starts on a frame only when it is handed over, at the latest when the frame is
    /// shown: a view's first few thousand triangles (the planet) are handed over at once.
    /// </summary>
    private const int FlushEveryTriangles = 6000;
    private readonly bool _flushInParts;
    /// <summary>
    /// The value of _triangles at the last hand-over; the difference between the two is what has
    /// piled up since.
    /// </summary>
    private long _flushedAt;

    /// <summary>Where F12 saves a picture of the window; none turns the key off.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <param name="shaders">The game's own shader programs, by the names its materials use.</param>
    public RaylibBackend(WindowOptions options, IShaderSource? shaders = null, IIconSource? icons = null)
    {
        _shaders = new ShaderLibrary(shaders);
        // Window creation aborts the process without a display: refuse early with a message instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("No display: set DISPLAY (or run under xvfb-run), or use --headless");
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // anti-aliasing is drawn off-screen (a multisampled target), so the window itself takes no samples
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        _vsync = options.VSync;

        // raylib reads these flags while it creates the window, so they have to be set before
        // InitWindow.
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetWindowMinSize(640, 360);
        // raylib closes the window on Escape unless told otherwise; with no exit key, Escape is
        // left to the game.
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }

        // The native functions and the renderer's name can be read only once the window has
        // created its context. The name then decides the default anti-aliasing and whether drawing
        // is handed over in parts.
        GlNative.Load();
        RendererName = GlNative.RendererName();
        DefaultAntiAliasing = GlNative.Available ? GraphicsSettings.DefaultFor(RendererName) : AntiAliasing.Off;
        _flushInParts = GraphicsSettings.IsSoftware(RendererName);
        Log.Info($"Renderer {RendererName ?? "unknown"}; anti-aliasing by default {GraphicsSettings.Format(DefaultAntiAliasing)}; stencil bits {GlNative.BoundStencilBits()}");
        _rlMaterial = RL.LoadMaterialDefault();
        _ui = new UiRenderer(_fonts, icons);
        _fonts.Probe();
        Log.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()} open");
    }

    /// <summary>The GL renderer's name (e.g. "llvmpipe (LLVM 19.1.7, 256 bits)"), none when it could not be read.</summary>
    public string? RendererName { get; }

    /// <summary>The anti-aliasing used when the player chose none: off on a software renderer.</summary>
    public AntiAliasing DefaultAntiAliasing { get; }

    public bool RealTime => true;

    public bool ShouldClose => RL.WindowShouldClose();

    public bool IsFocused => RL.IsWindowFocused();

    public double Now => RL.GetTime();

    /// <summary>
    /// False from the moment a picture is requested until Render has written it successfully.
    /// </summary>
    public bool LastScreenshotSaved { get; private set; }

    public string? FontPath => _fonts.FontPath;

    public void PollInput(World world)
    {
        var input = world.Input;
        input.SetFocused(RL.IsWindowFocused());
        foreach (var (key, rl) in s_keys)
        {
            input.SetKey(key, RL.IsKeyDown(rl));
        }

        // The key queue holds presses whose release came before this poll: a tap shorter than a frame.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            // Window keys are taken from the press queue, not from the held state, so holding F11
            // down doesn't toggle the window on each poll.
            if ((KeyboardKey)k == KeyboardKey.F11)
            {
                RL.ToggleBorderlessWindowed();
            }
            else if ((KeyboardKey)k == KeyboardKey.F12 && ScreenshotFolder is { } folder && _screenshotPath is null)
            {
                // Reached only while no earlier picture is waiting, so a second press before the
                // next Render can't replace its path.
                RequestScreenshot(System.IO.Path.Combine(folder, $"shot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
            }

            else if ((KeyboardKey)k == KeyboardKey.V && (RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)))
            {
                // a paste reaches the game as typed text, so every text field takes it the same way
                foreach (var c in RL.GetClipboardText_() ?? "")
                {
                    input.AddTyped(c);
                }
            }

            // A key still down was already reported by the loop over s_keys. Only one that is up
            // again counts as a tap: Space pressed and released between two polls reads as up both
            // times, yet the queue still holds it.
            var key = ToKey((KeyboardKey)k);
            if (key != Key.None && !RL.IsKeyDown((KeyboardKey)k))
            {
                input.TapKey(key);
            }
        }

        // Any touch counts as the left button held down.
        input.SetPointer(RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left) || (RL.GetTouchPointCount() > 0));
        // Without a gamepad the stick is sent as zero, so unplugging one in mid-push doesn't leave
        // the game steering.
        var stick = Vector2.Zero;
        if (RL.IsGamepadAvailable(0))
        {
            // raylib reports a stick pushed up as negative Y; the sign is turned so that up is
            // positive.
            stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }

        input.SetStick(stick);
        input.AddWheel(RL.GetMouseWheelMove());
        input.SetScreenSize(new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // a code point past the first plane arrives as its surrogate pair
            if (c is > 0xFFFF and <= 0x10FFFF)
            {
                // For example U+1F600 is added as D83D and then DE00; the two halves must stay in
                // this order to form one character.
                foreach (var unit in char.ConvertFromUtf32(c))
                {
                    input.AddTyped(unit);
                }
            }
            else if (c is > 0 and <= 0xFFFF)
            {
                input.AddTyped((char)c);
            }
        }
    }

    /// <summary>
    /// Searches the table from the top. A key that isn't listed gives None, which PollInput leaves
    /// out.
    /// </summary>
    private static Key ToKey(KeyboardKey rl)
    {
        foreach (var (key, code) in s_keys)
        {
            if (code == rl)
            {
                return key;
            }
        }

        return Key.None;
    }

    /// <summary>
    /// Only notes the path; the picture is taken in the next Render, once the interface is drawn. A
    /// further request before then replaces the path.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        _screenshotPath = path;
        LastScreenshotSaved = false;
    }

    /// <summary>
    /// Draws one frame and measures it. The steps depend on each other: Collect must fill the lists
    /// before shadows or cameras use them, and the interface must be collected before it can tell
    /// whether it covers the screen.
    /// </summary>
    public void Render(World world)
    {
        _audio.Update(world);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        // The runtime's running total for this thread; subtracting it at the end gives the bytes
        // this frame's drawing allocated.
        var allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        // with vsync asked for but not given (a virtual screen, some drivers) the steps' own rate is the cap:
        // frames beyond 60 would only redraw the same step
        var pacing = world.Service<FramePacing>().TargetFrameRate;
        // Zero means no cap was asked for, and only then does the vsync setting put 60 in its
        // place; an explicit rate stands.
        if (pacing == 0 && _vsync)
        {
            pacing = 60;
        }

        if (pacing != _appliedFrameRate)
        {
            _appliedFrameRate = pacing;
            RL.SetTargetFPS(pacing);
        }

        _meshes.Frame++;
        _frames++;
        var screen = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var settings = world.Service<RenderSettings>();
        var graphics = world.Service<GraphicsSettings>();
        // The player's choice wins over the default. The level stored is the one asked for; a
        // refusal by the driver is kept in _msaaFailed and added to the text by DrawReport.
        var antiAliasing = graphics.AntiAliasing ?? DefaultAntiAliasing;
        graphics.AppliedAntiAliasing = antiAliasing;
        Collect(world);
        _ui.Collect(world);

        // behind an opaque full-screen panel the on-screen cameras would be drawn for nothing
        var covered = _ui.CoversScreen(screen);
        // The conditions run from left to right, so the map is drawn only when the others hold. If
        // DrawShadowMap returns false, the whole frame goes without shadows.
        _shadowsDrawn = !covered && settings.Shadows && (graphics.Shadows ?? GraphicsSettings.ShadowsDefaultFor(RendererName)) && DrawShadowMap(settings);
        // These cameras are drawn even behind a covering panel, because the interface may show
        // their textures.
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is { } target)
            {
                DrawIntoTexture(cam, target, settings);
            }
        }

        // A 1280 by 720 window at a render scale of 75 gives a scene of 960 by 540. Each side is
        // kept to at least one pixel, so a target of size zero is never requested.
        var sceneSize = screen * (graphics.RenderScale / 100f);
        sceneSize = new Vector2(MathF.Max(1f, MathF.Round(sceneSize.X)), MathF.Max(1f, MathF.Round(sceneSize.Y)));
        var samples = (int)antiAliasing;
        // Ensure comes last in the chain, so no multisampled target is prepared for a covered
        // screen, for a single sample or after a refusal.
        var multisample = !covered && samples > 1 && !_msaaFailed && _msaa.Ensure((int)sceneSize.X, (int)sceneSize.Y, samples);
        if (!covered && samples > 1 && !multisample)
        {
            // one warning, then the scene draws without samples
            _msaaFailed = true;
        }

        // With both scaling and samples, the scene is drawn multisampled, resolved into _scene and
        // then stretched over the window. With samples alone it is resolved straight into the
        // window, which works without stretching because both have the same size.
        var scaled = !covered && sceneSize != screen;
        if (multisample)
        {
            RL.BeginTextureMode(_msaa.AsRenderTexture());
            DrawScene(sceneSize, settings);
            RL.EndTextureMode();
        }

        if (scaled)
        {
            EnsureSceneTexture((int)sceneSize.X, (int)sceneSize.Y);
            if (multisample)
            {
                _msaa.ResolveInto(_scene.Id, (int)sceneSize.X, (int)sceneSize.Y);
            }
            else
            {
                RL.BeginTextureMode(_scene);
                DrawScene(sceneSize, settings);
                RL.EndTextureMode();
            }
        }

        RL.BeginDrawing();
        if (covered)
        {
            RL.ClearBackground(Convert.ToRl(settings.SkyBottom));
        }
        else if (scaled)
        {
            // OpenGL stores a render texture bottom row first; the negative height turns it
            // upright.
            var src = new Rectangle(0, 0, _scene.Texture.Width, -_scene.Texture.Height);
            RL.DrawTexturePro(_scene.Texture, src, new Rectangle(0, 0, screen.X, screen.Y), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else if (multisample)
        {
            _msaa.ResolveInto(0, (int)screen.X, (int)screen.Y);
        }
        else
        {
            DrawScene(screen, settings);
        }

        // raylib gathers lines, spheres and rectangles into a batch. Sending it here puts them
        // beneath the interface and counts them in the scene's time.
        Rlgl.DrawRenderBatchActive();
        _marks[0] = System.Diagnostics.Stopwatch.GetTimestamp();
        _ui.Draw(screen);
        Rlgl.DrawRenderBatchActive();
        _marks[1] = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_screenshotPath is not null)
        {
            // The picture is read before EndDrawing, since the back buffer's content can't be
            // relied on after the swap.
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
                // Cleared even when saving throws, so a path that can't be written is not tried
                // again on each frame.
                _screenshotPath = null;
            }
        }

        RL.EndDrawing();
        // Lets the mesh cache tidy up on every 120th frame, not on each one.
        if (_meshes.Frame % 120 == 0)
        {
            _meshes.Collect();
        }

        var end = System.Diagnostics.Stopwatch.GetTimestamp();
        if (world.TryGetService<FrameStats>(out var stats) && stats.Enabled)
        {
            // the simulation is everything between two drawn frames: input, the due steps, end-of-frame work
            var simulation = _lastRenderEnd == 0 ? 0 : Ms(start - _lastRenderEnd);
            // The figures are, in order, simulation, interface, scene and the rest. The rest
            // includes saving a screenshot, the buffer swap and the wait for the frame cap, so a
            // large value there need not mean slow drawing.
            stats.Add(simulation, Ms(_marks[1] - _marks[0]), Ms(_marks[0] - start), Ms(end - _marks[1]));
            stats.AddDrawAllocation(GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart);
        }

        _lastRenderEnd = end;
    }

    /// <summary>
    /// At a frequency of 10,000,000 ticks a second, 25,000 ticks become 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>The sky gradient and every on-screen camera, into whatever is bound, at <paramref name="size"/>.</summary>
    private void DrawScene(Vector2 size, RenderSettings settings)
    {
        // The sky goes in first and the cameras follow in Depth order, so a camera with a higher
        // Depth lands on top.
        RL.ClearBackground(Convert.ToRl(settings.SkyBottom));
        RL.DrawRectangleGradientV(0, 0, (int)size.X, (int)size.Y, Convert.ToRl(settings.SkyTop), Convert.ToRl(settings.SkyBottom));
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is null)
            {
                DrawCamera(cam, size, settings);
            }
        }
    }

    /// <summary>
    /// Keeps the scaled scene's texture as long as the size is unchanged; a resized window or a new
    /// render scale replaces it.
    /// </summary>
    private void EnsureSceneTexture(int width, int height)
    {
        if (_scene.Id != 0 && _scene.Texture.Width == width && _scene.Texture.Height == height)
        {
            return;
        }

        if (_scene.Id != 0)
        {
            RL.UnloadRenderTexture(_scene);
            GlNative.DeleteRenderbuffer(_sceneDepthStencil);
            _sceneDepthStencil = 0;
        }

        _scene = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);

        // raylib's target has depth only: masks need a stencil too
        var depthStencil = GlNative.CreateRenderbuffer(0, GlNative.Depth24Stencil8, width, height);
        // The handle is stored only if the buffer was attached. Otherwise the buffer is given back
        // at once and the field stays zero.
        if (depthStencil != 0 && GlNative.AttachDepthStencil(_scene.Id, depthStencil))
        {
            _sceneDepthStencil = depthStencil;
        }
        else
        {
            GlNative.DeleteRenderbuffer(depthStencil);
        }
    }

    /// <summary>
    /// Rebuilds the lists for each frame, so an object switched off or removed since the last one
    /// drops out by itself. Clearing keeps the lists' capacity for reuse.
    /// </summary>
    private void Collect(World world)
    {
        _cameras.Clear();
        _renderers.Clear();
        _lines.Clear();
        _bursts.Clear();
        _emitters.Clear();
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
                    // This check is what lets the drawing code use r.Mesh without testing it for
                    // null again.
                    case MeshRenderer r when r.Enabled && r.Mesh is not null:
                        _renderers.Add(r);
                        break;
                    case LineSet l when l.Enabled:
                        _lines.Add(l);
                        break;
                    case ParticleBurst b when b.Enabled && b.Particles.Count > 0:
                        _bursts.Add(b);
                        break;
                    case ParticleEmitter e when e.Enabled && e.Count > 0:
                        _emitters.Add(e);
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
            // List.Sort doesn't keep the order of equal items, so the object's id decides within a
            // queue. A renderer without a material counts as 2000: queue 2000 with id 9 comes
            // before queue 3000 with id 4.
            var qa = a.Material?.RenderQueue ?? 2000;
            var qb = b.Material?.RenderQueue ?? 2000;
            return qa != qb ? qa.CompareTo(qb) : a.SceneObject.Id.CompareTo(b.SceneObject.Id);
        });
    }

    /// <summary>
    /// A camera with a target texture draws into it (a minimap), cleared with its background colour. Each
    /// target has two textures used in turn: the interface shows the one drawn last frame, whose drawing is
    /// long finished, because sampling a texture drawn in the same frame makes a software rasteriser finish
    /// the whole frame's scene first (3-4 ms of waiting on llvmpipe).
    /// </summary>
    private void DrawIntoTexture(GameCamera cam, Rendering.RenderTexture target, RenderSettings settings)
    {
        if (!_targetPairs.TryGetValue(target, out var pair))
        {
            pair = new TargetPair(NewTarget(target), NewTarget(target));
            _targetPairs.Add(target, pair);
            _targets.Add(pair.Front);
            _targets.Add(pair.Back);
        }

        // Drawing goes into Back, and the swap below makes it Front. With textures A in front and
        // B behind, frame 1 draws and shows B, frame 2 draws A and shows B, and frame 3 draws B
        // and shows A.
        var rt = pair.Back;
        RL.BeginTextureMode(rt);
        RL.ClearBackground(Convert.ToRl(cam.BackgroundColor));
        // DrawCamera adds to the overall count; the difference gives the share that went into
        // textures.
        var before = _triangles;
        DrawCamera(cam, new Vector2(target.Width, target.Height), settings);
        _textureTriangles += _triangles - before;
        RL.EndTextureMode();

        // the first frame has no earlier picture: it shows this one
        target.NativeHandle = pair.Drawn ? pair.Front : rt;
        pair.Drawn = true;
        (pair.Front, pair.Back) = (pair.Back, pair.Front);
    }

    /// <summary>
    /// A side of zero or less is raised to one pixel, so raylib is always given a size it can
    /// create.
    /// </summary>
    private RenderTexture2D NewTarget(Rendering.RenderTexture target)
    {
        var rt = RL.LoadRenderTexture(Math.Max(1, target.Width), Math.Max(1, target.Height));
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    /// <summary>
    /// A class, not a struct: the swap must change the very object held in the table, not a copy of
    /// it.
    /// </summary>
    private sealed class TargetPair(RenderTexture2D front, RenderTexture2D back)
    {
        public RenderTexture2D Front = front;
        public RenderTexture2D Back = back;
        public bool Drawn;
    }

    /// <summary>
    /// Draws one camera's view into whatever target is bound. Meshes come first, then lines, then
    /// particles, each filtered by the camera's layer mask.
    /// </summary>
    private void DrawCamera(GameCamera cam, Vector2 screen, RenderSettings settings)
    {
        // the light's map covers the main view only: cameras drawing into textures (the minimap) go without
        _shadowsThisCamera = _shadowsDrawn && cam.TargetTexture is null;
        var t = cam.Transform;
        var pos = Convert.ToGl(t.Position);
        // For an orthographic camera raylib takes FovY as the full height of the view, so a size
        // of 5 becomes 10; in perspective it is the vertical angle in degrees.
        var camera = new Camera3D
        {
            Position = pos,
            Target = pos + Convert.ToGl(t.Forward),
            Up = Convert.ToGl(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // X and Y give the lower left corner, Z and W the width and height, as fractions of the
        // screen. The scissor counts from the top, so Y is turned over: (0.5, 0, 0.5, 0.25) on 800
        // by 400 becomes x 400, y 300, 400 wide and 100 high.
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

        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        // masks of this camera's view start from nothing (raylib's clear leaves the stencil alone)
        GlNative.ClearStencil();
        RL.BeginMode3D(camera);
        // The lower limit of one pixel keeps a viewport without height from causing a division by
        // zero.
        var aspect = vp.Z * screen.X / MathF.Max(1f, vp.W * screen.Y);
        var frustum = ViewFrustum.Of(cam, aspect);
        var viewHeight = vp.W * screen.Y;
        _flushedAt = _triangles;
        foreach (var r in _renderers)
        {
            if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // a body out of the view costs its whole vertex work on a software rasteriser
            var toWorld = r.Transform.LocalToWorldMatrix;
            var (centre, radius) = ViewFrustum.BoundingSphere(r.Mesh!.Bounds, toWorld);
            if (!frustum.Intersects(centre, radius))
            {
                // Counted per camera, so a body out of sight of two cameras adds two in one frame.
                Culled++;
                continue;
            }

            // a body a few pixels tall looks the same with a fraction of its triangles
            var mesh = r.Mesh!;
            // An apparent size of 0.05 in a view 800 pixels high gives 20, so a mesh with
            // LowDetailBelowPixels at 24 switches to its low-detail version. The size is measured
            // on the full mesh's bounds.
            if (mesh.LowDetail is { } low && frustum.ApparentSize(centre, radius) * viewHeight * 0.5f < mesh.LowDetailBelowPixels)
            {
                mesh = low;
                LowDetailDraws++;
            }

            DrawRenderer(r, mesh, toWorld, pos, settings);
            // The count is checked after whole meshes, so one mesh of 10,000 triangles is handed
            // over directly after its draw.
            if (_flushInParts && cam.TargetTexture is null && _triangles - _flushedAt >= FlushEveryTriangles)
            {
                // the part drawn so far goes to the worker threads while the rest is submitted
                Rlgl.DrawRenderBatchActive();
                GlNative.Flush();
                _flushedAt = _triangles;
            }
        }

        foreach (var l in _lines)
        {
            if ((cam.CullingMask & (1 << l.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // The batch is sent before and after the switch: before, so that earlier lines keep
            // their depth test, and after, so that these lines are drawn while it is off.
            if (l.OnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }

            var m = l.Transform;
            foreach (var (a, b, color) in l.Segments)
            {
                // Segment ends are stored relative to their object and moved into the world on
                // each draw, so the lines follow it.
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
                // Particle positions are taken as world positions; the transform of the burst's
                // object isn't applied.
                RL.DrawSphereEx(Convert.ToGl(p.Position), p.Size, 5, 7, Convert.ToRl(p.Color));
            }
        }

        foreach (var e in _emitters)
        {
            if ((cam.CullingMask & (1 << e.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // many small pieces: a coarse ball each keeps a software rasteriser fast
            foreach (ref readonly var p in e.LiveParticles())
            {
                RL.DrawSphereEx(Convert.ToGl(p.Position), p.Size, 3, 5, Convert.ToRl(p.Color));
            }
        }

        // Puts back whatever masking the last mesh left on. Otherwise the next clear, camera or
        // interface draw would run with colours or depth writes still blocked.
        if (_stencilOn || _colorMasked || _depthWriteOff)
        {
            ApplyMasking(default);
        }

        RL.EndMode3D();
        if (!fullView)
        {
            RL.EndScissorMode();
        }
    }

    /// <summary>
    /// Sets the shader's values, the masking and the blending order for one mesh, then draws it.
    /// The material's own values are sent after the common ones, so a material value with the same
    /// name wins.
    /// </summary>
    private unsafe void DrawRenderer(MeshRenderer r, Rendering.Mesh mesh, Matrix4x4 toWorld, Vector3 viewPos, RenderSettings settings)
    {
        var material = r.Material;
        var shader = _shaders.Get(material?.Shader ?? "lit", _shadowsThisCamera);
        SetVec4(shader, "_Color", Convert.ToVec4(material?.Color ?? Mathx.Color.White));
        SetVec3(shader, "lightDir", Convert.ToGl(settings.LightDirection));
        SetVec3(shader, "lightColor", new Vector3(settings.LightColor.R, settings.LightColor.G, settings.LightColor.B));
        SetVec3(shader, "ambient", new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B));
        SetVec3(shader, "viewPos", viewPos);
        SetFloat(shader, "unlit", string.Equals(material?.Shader, "unlit", StringComparison.OrdinalIgnoreCase) ? 1f : 0f);
        SetVec4(shader, "fogColor", Convert.ToVec4(settings.FogColor));
        // Fog switched off is sent as a range of zero to zero. It has to be sent all the same,
        // because a shader keeps its last value from one draw to the next.
        SetVec2(shader, "fogRange", settings.Fog ? new Vector2(settings.FogStart, settings.FogEnd) : Vector2.Zero);
        BindShadows(shader);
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

        var masking = material is null ? default : MaskingState.Of(material);
        // Neighbouring renderers often share a state; comparing first avoids sending the batch and
        // changing the state for nothing.
        if (masking.Stencil != _stencil || masking.ColorOff != _colorMasked || masking.DepthWriteOff != _depthWriteOff)
        {
            ApplyMasking(masking);
        }

        var transparent = material?.Transparent ?? false;
        // A transparent body is still tested against depth but doesn't write it, so it can't hide
        // another transparent body drawn after it.
        if (transparent)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
        }

        _rlMaterial.Shader = shader;
        var model = Convert.ToGl(toWorld);
        _triangles += DrawParts(mesh, model);

        if (transparent)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Draws a mesh's uploaded parts with the bound material; returns the triangles drawn.</summary>
    private int DrawParts(Rendering.Mesh mesh, Matrix4x4 model)
    {
        var parts = _meshes.Get(mesh);
        var triangles = 0;
        foreach (var uploaded in parts)
        {
            // A copy of the struct, so that lowering the triangle count below doesn't alter the
            // cached mesh.
            var part = uploaded;
            // A part with room for 1000 triangles and DrawnTriangles at 300 draws 300; a value of
            // 5000 is held to 1000, and zero or less skips the draw call altogether.
            if (mesh.DrawnTriangles is { } drawn && parts.Count == 1)
            {
                // the spare room at the end is not drawn (a mesh in several parts draws whole)
                part.TriangleCount = Math.Clamp(drawn, 0, part.TriangleCount);
                if (part.TriangleCount == 0)
                {
                    continue;
                }
            }

            RL.DrawMesh(part, _rlMaterial, model);
            _drawCalls++;
            triangles += part.TriangleCount;
        }

        return triangles;
    }

    /// <summary>
    /// This field and the three below it record the masking last applied, which DrawRenderer and
    /// DrawCamera compare against to see whether a change is needed.
    /// </summary>
    private (uint Function, int Reference, uint Pass) _stencil;
    private bool _stencilOn;
    private bool _colorMasked;
    private bool _depthWriteOff;

    /// <summary>
    /// Sends the waiting batch first, so that shapes already submitted are drawn under the old
    /// state. A stencil function of zero means the stencil test is off, which is why the default
    /// state lifts all masking.
    /// </summary>
    private void ApplyMasking(MaskingState state)
    {
        Rlgl.DrawRenderBatchActive();
        _stencil = state.Stencil;
        _stencilOn = state.Stencil.Function != 0;
        GlNative.Stencil(_stencilOn, state.Stencil.Function, state.Stencil.Reference, GlNative.StencilKeep, GlNative.StencilKeep, state.Stencil.Pass);
        if (state.ColorOff != _colorMasked)
        {
            _colorMasked = state.ColorOff;
            Rlgl.ColorMask(!state.ColorOff, !state.ColorOff, !state.ColorOff, !state.ColorOff);
        }

        if (state.DepthWriteOff != _depthWriteOff)
        {
            _depthWriteOff = state.DepthWriteOff;
            if (state.DepthWriteOff)
            {
                Rlgl.DisableDepthMask();
            }
            else
            {
                Rlgl.EnableDepthMask();
            }
        }
    }

    /// <summary>
    /// A negative location means the program has no such value, and the call does nothing. That
    /// lets DrawRenderer offer the same set of values to every shader; the three methods below work
    /// the same way.
    /// </summary>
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

    /// <summary>One line on what drew the frames: renderer, window, picture settings, mesh uploads and culling.</summary>
    public string DrawReport(GraphicsSettings graphics) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Renderer {RendererName ?? "unknown"}, window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, anti-aliasing {GraphicsSettings.Format(graphics.AppliedAntiAliasing ?? AntiAliasing.Off)}{(_msaaFailed ? " (refused by the driver: off)" : "")}, render scale {graphics.RenderScale} %; mesh uploads {_meshes.Uploads}, in-place updates {_meshes.InPlaceUpdates}, tail updates {_meshes.RangeUpdates}, bodies left out of view {Culled}, drawn in low detail {LowDetailDraws}; per frame {_drawCalls / (double)Math.Max(1, _frames):F0} mesh draws, {_triangles / (double)Math.Max(1, _frames):F0} triangles ({_textureTriangles / (double)Math.Max(1, _frames):F0} into textures)");

    /// <summary>Renderers left out by the view test since start.</summary>
    public long Culled { get; private set; }

    /// <summary>Renderers drawn with their mesh's low-detail stand-in since start.</summary>
    public long LowDetailDraws { get; private set; }

    /// <summary>
    /// The graphics objects are freed while the context still exists, so CloseWindow has to stay
    /// last.
    /// </summary>
    public void Dispose()
    {
        if (_scene.Id != 0)
        {
            RL.UnloadRenderTexture(_scene);
            GlNative.DeleteRenderbuffer(_sceneDepthStencil);
        }

        _msaa.Dispose();
        // Covers the front and back texture of each pair, including pairs whose game texture is
        // already gone.
        foreach (var rt in _targets)
        {
            RL.UnloadRenderTexture(rt);
        }

        _meshes.Dispose();
        ReleaseShadowMap();
        _shaders.Dispose();
        _fonts.Dispose();
        _audio.Dispose();
        RL.CloseWindow();
    }
}
