namespace PlanetTurf.Platform.Storage;

/// <summary>
/// One running game per data folder: two windows on one folder would each save their own copy of the
/// progress and the last to quit would erase the other's. The lock is held by an open file and goes
/// with the process, however it ends.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = ".instance.lock";

    private readonly FileStream _stream;

    private InstanceLock(FileStream stream) => _stream = stream;

    /// <summary>The lock of <paramref name="folder"/>, or null with the reason when another process holds it.</summary>
    public static InstanceLock? TryAcquire(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new InstanceLock(stream);
        }
        catch (IOException)
        {
            problem = $"Planet Turf is already running with the data folder \"{folder}\". Close the other window first, or start this one with --data-dir pointing to another folder.";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"The data folder \"{folder}\" cannot be locked: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
