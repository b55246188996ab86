namespace PlanetTurf.Planet.Baking;

/// <summary>
/// What a cache check did: the folder, the bodies baked now, those already up to date and those that failed.
/// A check on demand adds each body when it is first loaded.
/// </summary>
public sealed class PlanetCacheReport(string folder, IEnumerable<string> baked, IEnumerable<string> upToDate, IEnumerable<string> failed)
{
    private readonly Lock _lock = new();
    private readonly List<string> _baked = [.. baked];
    private readonly List<string> _upToDate = [.. upToDate];
    private readonly List<string> _failed = [.. failed];

    public string Folder { get; } = folder;

    public IReadOnlyList<string> Baked => Snapshot(_baked);

    public IReadOnlyList<string> UpToDate => Snapshot(_upToDate);

    public IReadOnlyList<string> Failed => Snapshot(_failed);

    internal void Add(IEnumerable<string> baked, IEnumerable<string> upToDate, IEnumerable<string> failed)
    {
        lock (_lock)
        {
            _baked.AddRange(baked);
            _upToDate.AddRange(upToDate);
            _failed.AddRange(failed);
        }
    }

    private string[] Snapshot(List<string> list)
    {
        lock (_lock)
        {
            return [.. list];
        }
    }
}
