using System.Text;

namespace PlanetTurf.Guide;

/// <summary>
/// The NFKC mappings that matter for names typed to slip past a word filter: full-width forms, circled
/// and mathematical letters and digits, Latin ligatures, super- and subscript digits. The game runs with
/// invariant globalization, where <see cref="string.Normalize(NormalizationForm)"/> leaves such text as it is,
/// so these are folded here; everything else goes through the runtime's normalisation.
/// </summary>
public static class CompatibilityForms
{
    private static readonly string[] s_ligatures = ["ff", "fi", "fl", "ffi", "ffl", "st", "st"];
    private static readonly string s_superscripts = "⁰¹²³⁴⁵⁶⁷⁸⁹₀₁₂₃₄₅₆₇₈₉";

    public static string Fold(string text)
    {
        string normalized;
        try
        {
            normalized = text.Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            // a lone surrogate cannot be normalised: fold the text as typed
            normalized = text;
        }

        var builder = new StringBuilder(normalized.Length);
        foreach (var rune in normalized.EnumerateRunes())
        {
            Append(builder, rune.Value);
        }

        return builder.ToString();
    }

    private static void Append(StringBuilder builder, int cp)
    {
        switch (cp)
        {
            case >= 0xFF01 and <= 0xFF5E:
                builder.Append((char)(cp - 0xFEE0));
                return;
            case 0x3000:
                builder.Append(' ');
                return;
            case >= 0x24B6 and <= 0x24CF:
                builder.Append((char)('A' + (cp - 0x24B6)));
                return;
            case >= 0x24D0 and <= 0x24E9:
                builder.Append((char)('a' + (cp - 0x24D0)));
                return;
            case >= 0x2460 and <= 0x2468:
                builder.Append((char)('1' + (cp - 0x2460)));
                return;
            case >= 0xFB00 and <= 0xFB06:
                builder.Append(s_ligatures[cp - 0xFB00]);
                return;
            case >= 0x1D400 and <= 0x1D6A3:
                var letter = (cp - 0x1D400) % 52;
                builder.Append((char)(letter < 26 ? 'A' + letter : 'a' + (letter - 26)));
                return;
            case >= 0x1D7CE and <= 0x1D7FF:
                builder.Append((char)('0' + ((cp - 0x1D7CE) % 10)));
                return;
            case 0xB9 or 0xB2 or 0xB3 or 0x2070 or (>= 0x2074 and <= 0x2079) or (>= 0x2080 and <= 0x2089):
                var index = s_superscripts.IndexOf((char)cp, StringComparison.Ordinal);
                builder.Append(index >= 0 ? (char)('0' + (index % 10)) : (char)cp);
                return;
            default:
                builder.Append(char.ConvertFromUtf32(cp));
                return;
        }
    }
}
