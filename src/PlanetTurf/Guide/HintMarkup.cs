namespace PlanetTurf.Guide;

/// <summary>The hint texts name their colours ("&lt;color=yellow&gt;"); the label's rich text reads hex colours.</summary>
public static class HintMarkup
{
    private static readonly (string Name, string Hex)[] s_named =
    [
        ("yellow", "#FFD93B"), ("red", "#FF5A5F"), ("green", "#5BE37D"), ("white", "#FFFFFF"), ("orange", "#FF9F40"),
    ];

    public static string ForLabel(string text)
    {
        foreach (var (name, hex) in s_named)
        {
            text = text.Replace($"<color={name}>", $"<color={hex}>", StringComparison.OrdinalIgnoreCase);
        }

        return text;
    }
}
