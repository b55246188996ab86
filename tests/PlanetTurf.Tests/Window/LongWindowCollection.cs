namespace PlanetTurf.Tests.Window;

/// <summary>
/// Long window runs go alone: a scripted match keeps the machine busy for half a minute, which would change
/// what the short window tests see at their frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LongWindowCollection
{
    public const string Name = "Long window runs";
}
