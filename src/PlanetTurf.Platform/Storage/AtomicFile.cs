using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace PlanetTurf.Platform.Storage;

/// <summary>
/// Files are never overwritten in place: the text goes to a temp file of its own in the same folder, is
/// read back and checked, and only then moved over the target; the folder is then flushed so that the
/// rename itself survives a power cut.
/// </summary>
public static partial class AtomicFile
{
    public const string TempExtension = ".tmp";

    private static readonly UTF8Encoding s_utf8 = new(false, true);

    /// <summary>
    /// Writes <paramref name="text"/> (UTF-8, no byte-order mark) to <paramref name="path"/>.
    /// <paramref name="isValid"/> judges the read-back text; when it refuses, the target is left untouched
    /// and false is returned. The temp file never outlives the call, whatever fails.
    /// </summary>
    public static bool TryWrite(string path, string text, Func<string, bool>? isValid = null) =>
        TryWrite(path, s_utf8.GetBytes(text), isValid is null ? null : bytes => isValid(s_utf8.GetString(bytes)));

    /// <summary>As <see cref="TryWrite(string, string, Func{string, bool}?)"/> for bytes.</summary>
    public static bool TryWrite(string path, byte[] bytes, Func<byte[], bool>? isValid)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);

        // a name of its own per write: two processes saving the same file never share a temp file
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(6))}{TempExtension}");
        var moved = false;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }

            var back = File.ReadAllBytes(temp);
            if (!back.AsSpan().SequenceEqual(bytes) || (isValid is not null && !isValid(back)))
            {
                return false;
            }

            File.Move(temp, full, true);
            moved = true;
            FlushFolder(dir);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        finally
        {
            if (!moved)
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>Temp files this class left in <paramref name="folder"/> (a process killed mid-write); best effort.</summary>
    public static int CleanStaleTempFiles(string folder, TimeSpan olderThan)
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TempExtension))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > olderThan && TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // nothing to clean in a folder that cannot be listed
        }

        return removed;
    }

    /// <summary>Flushes a folder's entries (directory fsync) where the platform has it; a no-op elsewhere.</summary>
    public static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            // NTFS journals the rename itself; a folder cannot be opened for flushing there
            return;
        }

        try
        {
            var fd = Open(dir, 0);
            if (fd < 0)
            {
                return;
            }

            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // a system without these calls keeps the rename as the file system orders it
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
