namespace PlanetTurf.Tests.Planet;

/// <summary>Tests that touch process-wide state (log listeners, resource roots, the shared preference store) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "Shared state";
}
