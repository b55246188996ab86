using System.Runtime.InteropServices;
using PlanetTurf.Platform.Logging;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// The few OpenGL calls raylib does not wrap: the renderer's name and multisampled render buffers. Looked
/// up at run time from the system's GL library; any of them missing leaves <see cref="Available"/> false.
/// </summary>
internal static unsafe class GlNative
{
    public const uint Renderer = 0x1F01;
    public const uint Renderbuffer = 0x8D41;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint MaxSamples = 0x8D57;

    private static delegate* unmanaged<uint, byte*> s_getString;
    private static delegate* unmanaged<uint, int*, void> s_getIntegerv;
    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> s_deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> s_bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> s_renderbufferStorageMultisample;
    private static bool s_loaded;

    public static bool Available { get; private set; }

    /// <summary>Looks the calls up; needs the window's GL context to be current.</summary>
    public static void Load()
    {
        if (s_loaded)
        {
            return;
        }

        s_loaded = true;
        try
        {
            nint lib;
            delegate* unmanaged<byte*, nint> getProc = null;
            if (OperatingSystem.IsWindows())
            {
                lib = NativeLibrary.Load("opengl32.dll");
                getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "wglGetProcAddress");
            }
            else if (OperatingSystem.IsMacOS())
            {
                lib = NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL");
            }
            else
            {
                lib = NativeLibrary.Load("libGL.so.1");
                getProc = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "glXGetProcAddressARB");
            }

            nint Find(string name)
            {
                if (NativeLibrary.TryGetExport(lib, name, out var direct) && direct != 0)
                {
                    return direct;
                }

                if (getProc == null)
                {
                    return 0;
                }

                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes)
                {
                    var found = getProc(p);
                    // wglGetProcAddress reports failure with small values as well as 0
                    return found is > 3 or < -1 ? found : 0;
                }
            }

            s_getString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
            s_getIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv");
            s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
            s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
            s_bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer");
            s_renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample");
            Available = s_getString != null && s_getIntegerv != null && s_genRenderbuffers != null && s_deleteRenderbuffers != null
                && s_bindRenderbuffer != null && s_renderbufferStorageMultisample != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"OpenGL library not found ({e.Message}): no anti-aliasing");
        }
    }

    public static string? RendererName()
    {
        if (s_getString == null)
        {
            return null;
        }

        var p = s_getString(Renderer);
        return p == null ? null : Marshal.PtrToStringAnsi((nint)p);
    }

    public static int MaxSampleCount()
    {
        if (s_getIntegerv == null)
        {
            return 0;
        }

        var value = 0;
        s_getIntegerv(MaxSamples, &value);
        return value;
    }

    /// <summary>A multisampled render buffer of the given format; 0 when the calls are missing.</summary>
    public static uint CreateRenderbuffer(int samples, uint format, int width, int height)
    {
        if (!Available)
        {
            return 0;
        }

        uint id = 0;
        s_genRenderbuffers(1, &id);
        s_bindRenderbuffer(Renderbuffer, id);
        s_renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        s_bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (Available && id != 0)
        {
            s_deleteRenderbuffers(1, &id);
        }
    }
}
