/*
 * Finds a handful of OpenGL functions at run time and wraps them in methods that do nothing, or
 * return a neutral value, when a function is missing. Load fills static function pointers once and
 * must run with the GL context current; until then the pointers are null and the wrappers take
 * their fallback path. Two flags sum up groups of pointers, one for render buffers and one for the
 * stencil, while the remaining functions are checked individually. The wrappers change GL's global
 * state, so the order of calls matters to whoever draws next.
 */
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
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint Framebuffer = 0x8D40;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint StencilTest = 0x0B90;
    public const uint StencilBufferBit = 0x0400;
    public const uint StencilBits = 0x0D57;
    public const uint StencilKeep = 0x1E00;

    /// <summary>
    /// Calling through a null pointer would crash the process, so each use is guarded by a null
    /// check or by one of the two flags. A new pointer needs such a guard too. The parameter types
    /// must match the native signature, as the casts in Load are not verified.
    /// </summary>
    private static delegate* unmanaged<uint, byte*> s_getString;
    private static delegate* unmanaged<uint, int*, void> s_getIntegerv;
    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> s_deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> s_bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> s_renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, void> s_enable;
    private static delegate* unmanaged<uint, void> s_disable;
    private static delegate* unmanaged<uint, int, uint, void> s_stencilFunc;
    private static delegate* unmanaged<uint, uint, uint, void> s_stencilOp;
    private static delegate* unmanaged<uint, void> s_clear;
    private static delegate* unmanaged<int, void> s_clearStencil;
    private static delegate* unmanaged<void> s_flush;
    private static delegate* unmanaged<uint, uint, uint, uint, void> s_framebufferRenderbuffer;
    private static bool s_loaded;

    /// <summary>True when the stencil calls were found.</summary>
    public static bool StencilAvailable { get; private set; }

    /// <summary>
    /// Covers the calls for render buffers, the name and integer queries. It is independent of the
    /// stencil flag: either can be true without the other.
    /// </summary>
    public static bool Available { get; private set; }

    /// <summary>Looks the calls up; needs the window's GL context to be current.</summary>
    public static void Load()
    {
        if (s_loaded)
        {
            return;
        }

        // Set before the attempt, so a failed lookup is not tried or logged again; later calls
        // return at once.
        s_loaded = true;
        try
        {
            nint lib;
            // Stays null on macOS, where the framework's exports are the single source and Find
            // gives 0 for a name it does not export.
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
                // The library's own exports come first. The fallback is needed on Windows in
                // particular, where opengl32.dll exports only the old core functions and newer
                // ones, such as glGenRenderbuffers, come from the driver through
                // wglGetProcAddress.
                if (NativeLibrary.TryGetExport(lib, name, out var direct) && direct != 0)
                {
                    return direct;
                }

                if (getProc == null)
                {
                    return 0;
                }

                // The native side expects a C string, so the terminating zero is added by hand,
                // and fixed keeps the array in place during the call.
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
            s_enable = (delegate* unmanaged<uint, void>)Find("glEnable");
            s_disable = (delegate* unmanaged<uint, void>)Find("glDisable");
            s_stencilFunc = (delegate* unmanaged<uint, int, uint, void>)Find("glStencilFunc");
            s_stencilOp = (delegate* unmanaged<uint, uint, uint, void>)Find("glStencilOp");
            s_clear = (delegate* unmanaged<uint, void>)Find("glClear");
            s_clearStencil = (delegate* unmanaged<int, void>)Find("glClearStencil");
            s_flush = (delegate* unmanaged<void>)Find("glFlush");
            s_framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer");
            StencilAvailable = s_enable != null && s_disable != null && s_stencilFunc != null && s_stencilOp != null
                && s_clear != null && s_clearStencil != null;
            // glFlush and glFramebufferRenderbuffer belong to neither flag; their wrappers test
            // their own pointers, so lacking them disables nothing else.
            Available = s_getString != null && s_getIntegerv != null && s_genRenderbuffers != null && s_deleteRenderbuffers != null
                && s_bindRenderbuffer != null && s_renderbufferStorageMultisample != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The steps that throw these exceptions come before the first pointer is assigned, so
            // after a failure all pointers are null and both flags are false.
            Log.Warning($"OpenGL library not found ({e.Message}): no anti-aliasing");
        }
    }

    public static string? RendererName()
    {
        if (s_getString == null)
        {
            return null;
        }

        // GL owns the returned text, so it is copied into a managed string and not freed. GL
        // returns null on an error, for example without a current context.
        var p = s_getString(Renderer);
        return p == null ? null : Marshal.PtrToStringAnsi((nint)p);
    }

    /// <summary>A multisampled render buffer of the given format; 0 when the calls are missing.</summary>
    public static uint CreateRenderbuffer(int samples, uint format, int width, int height)
    {
        if (!Available)
        {
            return 0;
        }

        // A local variable of an unmanaged type has a fixed address, so it can be passed to GL
        // without pinning.
        uint id = 0;
        s_genRenderbuffers(1, &id);
        s_bindRenderbuffer(Renderbuffer, id);
        s_renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        // Leaves no render buffer bound, so later render buffer calls cannot change this one by
        // accident. The caller owns the id and releases it with DeleteRenderbuffer.
        s_bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        // An id of 0 is what creation returns without GL support, so callers can pass the result
        // back unchecked.
        if (Available && id != 0)
        {
            s_deleteRenderbuffers(1, &id);
        }
    }

    /// <summary>Binds a depth-and-stencil render buffer to the bound framebuffer; false when the call is missing.</summary>
    public static bool AttachDepthStencil(uint fbo, uint renderbuffer)
    {
        if (s_framebufferRenderbuffer == null)
        {
            return false;
        }

        Raylib_cs.Rlgl.EnableFramebuffer(fbo);
        s_framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, renderbuffer);
        // This binds the default framebuffer, not the one bound before the call; a caller in the
        // middle of drawing to a target has to bind it again.
        Raylib_cs.Rlgl.DisableFramebuffer();
        // True says that the call was made, not that GL accepts the framebuffer as complete.
        return true;
    }

    /// <summary>Bits of stencil in the bound framebuffer (0 without one).</summary>
    public static int BoundStencilBits()
    {
        if (s_getIntegerv == null)
        {
            return 0;
        }

        var value = 0;
        // The query answers for whichever framebuffer is bound at this moment, so bind the one in
        // question first.
        s_getIntegerv(StencilBits, &value);
        return value;
    }

    /// <summary>
    /// Hands what was drawn so far to the rasteriser without waiting: a software renderer's worker threads
    /// start on it while the caller goes on submitting.
    /// </summary>
    public static void Flush()
    {
        if (s_flush != null)
        {
            s_flush();
        }
    }

    public static void ClearStencil()
    {
        if (StencilAvailable)
        {
            // The clear value is set each time because it is GL state that other code may have
            // changed.
            s_clearStencil(0);
            s_clear(StencilBufferBit);
        }
    }

    /// <summary>Stencil test with a GL compare function (0x0200 + n) and the ops for fail, depth fail, pass; off when <paramref name="enabled"/> is false.</summary>
    public static void Stencil(bool enabled, uint function, int reference, uint fail, uint depthFail, uint pass)
    {
        if (!StencilAvailable)
        {
            return;
        }

        // Switching off ignores the other arguments and leaves the last function and operations
        // set in GL.
        if (!enabled)
        {
            s_disable(StencilTest);
            return;
        }

        s_enable(StencilTest);
        // The mask 0xFF limits the comparison to the low eight bits of both the reference and the
        // stored value, so a reference of 256 would compare as 0.
        s_stencilFunc(function, reference, 0xFF);
        s_stencilOp(fail, depthFail, pass);
    }
}
