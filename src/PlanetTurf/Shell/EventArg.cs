namespace PlanetTurf.Shell;

public delegate void Event_CallBack(object arg);

/// <summary>One named event of the bus and its subscribers.</summary>
public sealed class EventArg
{
    public enum EventType
    {
        None = 0,
        Video = 1,
        Ready = 2,
    }

    public string ArgName = "";

    public Event_CallBack? CallBack;
}
