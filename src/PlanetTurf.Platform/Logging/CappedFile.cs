using System.Text;

namespace PlanetTurf.Platform.Logging;

/// <summary>
/// A text file that lines are appended to (UTF-8, no byte-order mark) and that never grows past a size cap:
/// when a line would pass it, the file becomes "NAME.1" (replacing the older one) and a new file starts.
/// Writing never throws; a failed write is reported once through <see cref="Failed"/>.
/// </summary>
public sealed class CappedFile : IDisposable
{
    public const long DefaultCap = 4L * 1024 * 1024;

    private static readonly UTF8Encoding s_utf8 = new(false);

    private readonly Lock _lock = new();
    private FileStream? _stream;
    private bool _failed;

    public CappedFile(string path, long cap = DefaultCap)
    {
        Path = System.IO.Path.GetFullPath(path);
        Cap = Math.Max(1024, cap);
    }

    public string Path { get; }

    public long Cap { get; }

    public string RotatedPath => Path + ".1";

    /// <summary>The first write failure, once: the file then takes no more lines until <see cref="Reset"/>.</summary>
    public event Action<string>? Failed;

    /// <summary>Appends one line; false when it could not be written (full disk, no folder, read-only).</summary>
    public bool TryAppendLine(string line)
    {
        var bytes = s_utf8.GetBytes(line + "\n");
        string? failure = null;
        lock (_lock)
        {
            if (_failed)
            {
                return false;
            }

            try
            {
                _stream ??= Open();
                if (_stream.Length > 0 && _stream.Length + bytes.Length > Cap)
                {
                    Rotate();
                }

                _stream.Write(bytes);
                _stream.Flush();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                _failed = true;
                CloseStream();
                failure = e.Message;
            }
        }

        Failed?.Invoke(failure);
        return false;
    }

    /// <summary>Lets a file that failed take lines again (the disk may have room now).</summary>
    public void Reset()
    {
        lock (_lock)
        {
            _failed = false;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            CloseStream();
        }
    }

    private FileStream Open() => new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Rotate()
    {
        CloseStream();
        File.Move(Path, RotatedPath, true);
        _stream = Open();
    }

    private void CloseStream()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // the buffered tail is lost with the device; nothing else to do
        }

        _stream = null;
    }
}
