using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PlanetTurf.Platform.Raylib;

/// <summary>
/// A TTF font from the system (a CJK-capable one when present, for the Chinese texts), baked with the
/// characters the game registered; raylib's built-in font only when no TTF font exists at all.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int BakeSize = 64;

    private static readonly string[] s_candidates =
    [
        // TrueType outlines first: raylib's rasteriser draws the CFF outlines of the Noto CJK collections badly
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "C:/Windows/Fonts/msyh.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
    ];

    private Font _font;
    private bool _loaded;
    private bool _custom;
    private int _glyphVersion = -1;

    public string? FontPath { get; private set; }

    public bool HasCjk { get; private set; }

    public Font Font
    {
        get
        {
            if (!_loaded || _glyphVersion != TextGlyphs.Version)
            {
                Load();
            }

            return _font;
        }
    }

    /// <summary>Picks the font file without loading it, so the game knows before its first text whether Chinese can show.</summary>
    public void Probe()
    {
        var path = PickPath();
        HasCjk = path is not null && IsCjk(path);
        TextGlyphs.CjkFontAvailable = HasCjk;
    }

    private static string? PickPath()
    {
        var path = Environment.GetEnvironmentVariable("PLANET_TURF_FONT");
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            path = s_candidates.FirstOrDefault(File.Exists);
        }

        return path;
    }

    private static bool IsCjk(string path) =>
        path.Contains("CJK", StringComparison.Ordinal) || path.Contains("wqy", StringComparison.Ordinal) || path.Contains("Fallback", StringComparison.Ordinal)
        || path.Contains("msyh", StringComparison.Ordinal) || path.Contains("PingFang", StringComparison.Ordinal);

    private void Load()
    {
        if (_loaded && _custom)
        {
            RL.UnloadFont(_font);
        }

        _glyphVersion = TextGlyphs.Version;
        _loaded = true;
        var path = PickPath();
        if (path is null)
        {
            if (FontPath is null)
            {
                Log.Warning("No TTF font was found on this machine; texts use the built-in font and Chinese texts cannot show");
            }

            _font = RL.GetFontDefault();
            _custom = false;
            FontPath = "";
            return;
        }

        var codepoints = TextGlyphs.Snapshot();
        _font = path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) && FirstFontOfCollection(path) is { } data
            ? RL.LoadFontFromMemory(".ttf", data, BakeSize, codepoints, codepoints.Length)
            : RL.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _custom = true;
        if (FontPath != path)
        {
            HasCjk = IsCjk(path);
            TextGlyphs.CjkFontAvailable = HasCjk;
            Log.Info($"Font: {path}{(HasCjk ? "" : " (no Chinese glyphs: the interface shows its English texts)")}");
        }

        FontPath = path;
    }

    /// <summary>
    /// raylib reads a font at offset 0 only, which a collection (.ttc) does not have: the first font's table
    /// directory is copied to the front. Its table offsets count from the file's start, so the rest stays valid.
    /// </summary>
    private static byte[]? FirstFontOfCollection(string path)
    {
        try
        {
            var file = File.ReadAllBytes(path);
            if (file.Length < 16 || file[0] != (byte)'t' || file[1] != (byte)'t' || file[2] != (byte)'c' || file[3] != (byte)'f')
            {
                return file;
            }

            var offset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12));
            var tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(offset + 4));
            var length = 12 + (16 * tables);
            if (offset + length > file.Length)
            {
                return null;
            }

            var copy = (byte[])file.Clone();
            Array.Copy(file, offset, copy, 0, length);
            return copy;
        }
        catch (IOException e)
        {
            Log.Warning($"Font {path} cannot be read: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        if (_loaded && _custom)
        {
            RL.UnloadFont(_font);
        }

        _loaded = false;
    }
}
