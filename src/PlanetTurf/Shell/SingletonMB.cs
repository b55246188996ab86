using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Shell;

/// <summary>
/// A generic singleton base: its instance is the one live component of its type in the current world.
/// The long-lived managers keep themselves unique instead; nothing derives from this yet.
/// </summary>
public abstract class SingletonMB<T> : Component
    where T : SingletonMB<T>
{
    private static readonly Lock s_lock = new();

    public static T? Instance
    {
        get
        {
            lock (s_lock)
            {
                if (!World.HasCurrent)
                {
                    return null;
                }

                T? first = null;
                var count = 0;
                foreach (var obj in World.Current.Objects)
                {
                    if (obj.GetComponent<T>() is { IsActiveAndEnabled: true } found)
                    {
                        first ??= found;
                        count++;
                    }
                }

                if (count > 1)
                {
                    Log.Warning("Il y a plusieurs managers du meme type sur la scène : " + typeof(T).Name);
                }

                return first;
            }
        }
    }
}
