using System.Globalization;
using System.Text;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Platform.UI;

/// <summary>
/// Writes what a player could press right now (the scene, the live buttons with their keys and screen
/// rectangles) to a JSON file whenever it changes. Tools that drive the real window with OS input read it
/// to know where to click; the game never reads it.
/// </summary>
public sealed class UiReport(string path) : IWorldSystem
{
    private readonly StringBuilder _text = new();
    private string _last = "";
    private int _writes;

    public int Order => 1000;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public void Step(World world)
    {
        _text.Clear();
        var inv = CultureInfo.InvariantCulture;
        _text.Append(inv, $"{{\"scene\":\"{Escape(world.Scenes.ActiveScene)}\",\"timeScale\":{world.Clock.TimeScale.ToString("0.##", inv)},\"buttons\":[");
        var first = true;
        foreach (var b in world.Service<UiEventSystem>().LiveButtons(world))
        {
            var r = UiLayout.GetScreenRect(b.SceneObject.GetComponent<UiRect>()!, world.Input.ScreenSize);
            _text.Append(first ? "" : ",");
            _text.Append(inv, $"{{\"name\":\"{Escape(b.SceneObject.Name)}\",\"role\":\"{b.Role}\",\"x\":{(int)r.X},\"y\":{(int)r.Y},\"w\":{(int)r.Width},\"h\":{(int)r.Height}}}");
            first = false;
        }

        _text.Append("]}");
        var text = _text.ToString();
        if (text == _last)
        {
            return;
        }

        _last = text;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path)!;
            Directory.CreateDirectory(dir);
            var temp = System.IO.Path.Combine(dir, $".{System.IO.Path.GetFileName(Path)}.{Environment.ProcessId}.{_writes++}.tmp");
            File.WriteAllText(temp, text);
            File.Move(temp, Path, true);
        }
        catch (IOException)
        {
            // a diagnostics file: a failed write is retried on the next change
            _last = "";
        }
        catch (UnauthorizedAccessException)
        {
            _last = "";
        }
    }

    private static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
}
