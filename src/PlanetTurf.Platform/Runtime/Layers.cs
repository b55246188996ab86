namespace PlanetTurf.Platform.Runtime;

/// <summary>Named layers (0..31) and masks over them; names are registered once per run.</summary>
public static class Layers
{
    private static readonly string?[] s_names = new string?[32];
    private static readonly Lock s_lock = new();

    static Layers()
    {
        s_names[0] = "Default";
    }

    /// <summary>The layer of that name, registering it in the first free slot when new.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_lock)
        {
            for (var i = 0; i < 32; i++)
            {
                if (s_names[i] == name)
                {
                    return i;
                }
            }

            for (var i = 0; i < 32; i++)
            {
                if (s_names[i] is null)
                {
                    s_names[i] = name;
                    return i;
                }
            }
        }

        throw new InvalidOperationException($"No free layer for \"{name}\"");
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            mask |= 1 << NameToLayer(name);
        }

        return mask;
    }

    public const int Everything = ~0;
}
