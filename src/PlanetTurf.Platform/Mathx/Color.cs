/*
 * Does colour arithmetic on four floats and converts to and from HSV and hex text. Only Lerp's
 * factor and the bytes ToHtml writes are clamped, so sums, products and constructor values may
 * leave 0..1. The HSV pair drops alpha: RgbToHsv ignores it and HsvToRgb returns 1, so a caller
 * who needs it must carry it over.
 */
using System.Globalization;

namespace PlanetTurf.Platform.Mathx;

/// <summary>A colour as four floats 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Hue, saturation, value (all 0..1) in the hexcone model.</summary>
    public static void RgbToHsv(Color c, out float h, out float s, out float v)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        v = max;
        // Black gets saturation 0, which also avoids dividing by zero.
        s = max <= 0f ? 0f : d / max;
        if (d <= 0f)
        {
            // A grey has no dominant channel, so hue is set to 0 before the divisions by d below.
            h = 0f;
            return;
        }

        if (max == c.R)
        {
            h = (c.G - c.B) / d;
            if (h < 0f)
            {
                // Hues between magenta and red come out negative and wrap by a full turn of 6: (1,
                // 0, 0.5) gives -0.5, then 5.5, and about 0.917 after the final division.
                h += 6f;
            }
        }
        else if (max == c.G)
        {
            h = ((c.B - c.R) / d) + 2f;
        }
        else
        {
            h = ((c.R - c.G) / d) + 4f;
        }

        h /= 6f;
    }

    public static Color HsvToRgb(float h, float s, float v)
    {
        // Only the fraction of the hue counts, so 1.25 and -0.75 both act as 0.25, which becomes
        // 1.5: sector 1 with f 0.5.
        h = (h - MathF.Floor(h)) * 6f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        // A tiny negative hue can round up to exactly 6, which the remainder returns to sector 0.
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>"RRGGBB" (or "RRGGBBAA" with alpha), upper case, as rich-text colour tags use.</summary>
    public string ToHtml(bool withAlpha = false)
    {
        // Clamping keeps each channel to two digits; 0.5 gives 127.5, which rounds to the even
        // 128, written 80.
        static int Byte(float f) => (int)MathF.Round(MathUtil.Clamp01(f) * 255f);
        return withAlpha
            ? string.Create(CultureInfo.InvariantCulture, $"{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}")
            : string.Create(CultureInfo.InvariantCulture, $"{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}");
    }

    public static bool TryParseHtml(string text, out Color color)
    {
        // A failed parse leaves white in the out value.
        color = White;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits move up into the eight-digit layout with opaque alpha, so FF8000 becomes
            // FF8000FF and one unpacking serves both.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
