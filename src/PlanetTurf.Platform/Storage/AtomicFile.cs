using System.Text;

namespace PlanetTurf.Platform.Storage;

/// <summary>
/// Files are never overwritten in place: the text goes to a temp file in the same folder, is read back
/// and checked, and only then moved over the target.
/// </summary>
public static class AtomicFile
{
    private static readonly Lock s_lock = new();

    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/> through <paramref name="tempName"/>
    /// in the same folder. <paramref name="isValid"/> judges the read-back text; when it refuses, the
    /// target is left untouched and false is returned.
    /// </summary>
    public static bool TryWrite(string path, string text, Func<string, bool>? isValid = null, string tempName = "temp")
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var temp = Path.Combine(dir, tempName);
        lock (s_lock)
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(true);
            }

            var back = File.ReadAllText(temp, Encoding.UTF8);
            if (back != text || (isValid is not null && !isValid(back)))
            {
                File.Delete(temp);
                return false;
            }

            File.Move(temp, path, true);
            return true;
        }
    }
}
