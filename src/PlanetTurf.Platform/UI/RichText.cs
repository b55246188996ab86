/*
 * Cuts text into coloured runs in one left-to-right scan, keeping open colours on a stack so that
 * a closing tag restores the enclosing colour. Parse calls Flush at each recognised tag and once
 * at the end, and Strip joins the text of the runs again. Tags it does not recognise, or whose
 * colour fails to parse, stay in the text as written.
 */
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Platform.UI;

/// <summary>Splits text with colour tags into runs.</summary>
public static class RichText
{
    public readonly record struct Run(string Text, Color? Color);

    public static List<Run> Parse(string text)
    {
        var runs = new List<Run>();
        var colors = new Stack<Color>();
        var i = 0;
        var start = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHtml(tag[6..].Trim('"'), out var c))
                    {
                        Flush(text, start, i, colors, runs);
                        colors.Push(c);
                        // Both indices jump past the tag, so its characters land in no run.
                        i = start = close + 1;
                        continue;
                    }

                    if (tag == "/color")
                    {
                        Flush(text, start, i, colors, runs);
                        // A surplus closing tag still vanishes from the text but pops nothing.
                        if (colors.Count > 0)
                        {
                            colors.Pop();
                        }

                        i = start = close + 1;
                        continue;
                    }
                }
            }

            i++;
        }

        Flush(text, start, text.Length, colors, runs);
        return runs;
    }

    public static string Strip(string text)
    {
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    private static void Flush(string text, int from, int to, Stack<Color> colors, List<Run> runs)
    {
        // Empty spans add no run, so empty text parses to an empty list.
        if (to > from)
        {
            runs.Add(new Run(text[from..to], colors.Count > 0 ? colors.Peek() : null));
        }
    }
}
