using System.Runtime.InteropServices;
using PlanetTurf.Platform.Logging;
using Raylib_cs;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// An off-screen multisampled frame buffer the 3D scene is drawn into and then resolved from, so
/// anti-aliasing can change while the game runs (the window's own samples are fixed when it opens).
/// </summary>
internal sealed partial class MultisampleTarget : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private uint _fbo;
    private uint _color;
    private uint _depth;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Samples { get; private set; }

    public bool Ready => _fbo != 0;

    /// <summary>(Re)creates the buffers when the size or sample count changed; false when the driver refuses.</summary>
    public bool Ensure(int width, int height, int samples)
    {
        if (Ready && width == Width && height == Height && samples == Samples)
        {
            return true;
        }

        Release();
        if (!GlNative.Available)
        {
            return false;
        }

        Width = width;
        Height = height;
        Samples = samples;
        _fbo = Rlgl.LoadFramebuffer();
        _color = GlNative.CreateRenderbuffer(samples, GlNative.Rgba8, width, height);
        // depth with stencil, for materials that mask others; the plain depth buffer where that is refused
        _depth = GlNative.CreateRenderbuffer(samples, GlNative.Depth24Stencil8, width, height);
        Rlgl.FramebufferAttach(_fbo, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        if (_depth == 0 || !GlNative.AttachDepthStencil(_fbo, _depth))
        {
            GlNative.DeleteRenderbuffer(_depth);
            _depth = GlNative.CreateRenderbuffer(samples, GlNative.DepthComponent24, width, height);
            Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }

        if (_fbo == 0 || _color == 0 || _depth == 0 || !Rlgl.FramebufferComplete(_fbo))
        {
            Log.Warning($"Multisampled target {width}x{height}x{samples} refused by the driver: drawing without anti-aliasing");
            Release();
            return false;
        }

        return true;
    }

    /// <summary>What <see cref="Raylib_cs.Raylib.BeginTextureMode"/> needs to draw into the buffer (it reads the id and the size).</summary>
    public RenderTexture2D AsRenderTexture() => new()
    {
        Id = _fbo,
        Texture = new Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>Resolves the samples into frame buffer <paramref name="target"/> (0 = the window), scaled to its size.</summary>
    public void ResolveInto(uint target, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, target);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    private void Release()
    {
        if (_fbo != 0)
        {
            // raylib frees the depth render buffer with the frame buffer; the colour one is ours
            Rlgl.UnloadFramebuffer(_fbo);
        }

        GlNative.DeleteRenderbuffer(_color);
        _fbo = _color = _depth = 0;
    }

    public void Dispose() => Release();

    // the binding's own wrapper of this call takes no arguments
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
