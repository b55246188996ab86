using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Shell;

/// <summary>A small named-event bus that screens use to talk to each other; one per running world.</summary>
public sealed class EventManager
{
    public readonly List<EventArg> callbackList = [];

    public static EventManager GetInstance => World.Current.Service<EventManager>();

    /// <summary>Subscribes <paramref name="cb"/>; a callback already subscribed to the name is not added twice.</summary>
    public void AddEventListener(string name, Event_CallBack cb)
    {
        var entry = Find(name);
        if (entry is null)
        {
            callbackList.Add(new EventArg { ArgName = name, CallBack = cb });
            return;
        }

        entry.CallBack -= cb;
        entry.CallBack += cb;
    }

    public void RemoveEventListener(string name, Event_CallBack cb)
    {
        var entry = Find(name);
        if (entry is null)
        {
            return;
        }

        entry.CallBack -= cb;
        if (entry.CallBack is null)
        {
            callbackList.Remove(entry);
        }
    }

    /// <summary>Calls the name's subscribers in subscription order; a name nobody listens to is dropped.</summary>
    public void DispatchEvent(string name, object arg) => Find(name)?.CallBack?.Invoke(arg);

    public void RemoveAllEvent()
    {
        for (var i = callbackList.Count - 1; i >= 0; i--)
        {
            callbackList[i].CallBack = null;
        }

        callbackList.Clear();
    }

    private EventArg? Find(string name)
    {
        foreach (var e in callbackList)
        {
            if (e.ArgName == name)
            {
                return e;
            }
        }

        return null;
    }
}
