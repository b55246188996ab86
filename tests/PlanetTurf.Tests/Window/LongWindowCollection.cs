namespace PlanetTurf.Tests.Window;

/// <summary>
/// Window runs go alone, after the in-process tests: they share one virtual screen, and a scripted match
/// keeps the machine busy for half a minute, which would change what the short window tests see at their frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LongWindowCollection
{
    public const string Name = "Long window runs";
}
