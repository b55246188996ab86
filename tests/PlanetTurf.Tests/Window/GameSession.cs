using System.Diagnostics;
using System.Text.Json;

namespace PlanetTurf.Tests.Window;

/// <summary>
/// The shipped game running in a window on the (virtual) screen, driven by real OS input through xdotool.
/// Where to click comes from the game's --ui-report file: the scene and the buttons a player can press.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly Process _process;
    private readonly string _report;
    private string _window = "";

    public GameSession(string dataDir, params string[] extraArgs)
    {
        DataDir = dataDir;
        _report = Path.Combine(dataDir, "ui-report.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameProcess.DesktopDll);
        foreach (var a in (string[])["--data-dir", dataDir, "--ui-report", _report, .. extraArgs])
        {
            psi.ArgumentList.Add(a);
        }

        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => Output.Add(e.Data ?? "");
        _process.ErrorDataReceived += (_, e) => Output.Add(e.Data ?? "");
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    public string DataDir { get; }

    public System.Collections.Concurrent.ConcurrentBag<string> Output { get; } = [];

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string Log => File.Exists(Path.Combine(DataDir, "planet-turf.log")) ? ReadShared(Path.Combine(DataDir, "planet-turf.log")) : "";

    /// <summary>The latest report: scene name and live buttons by name.</summary>
    public (string Scene, float TimeScale, Dictionary<string, (int X, int Y, string Role)> Buttons) Report()
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(_report));
                var root = doc.RootElement;
                var buttons = new Dictionary<string, (int, int, string)>();
                foreach (var b in root.GetProperty("buttons").EnumerateArray())
                {
                    var x = b.GetProperty("x").GetInt32() + (b.GetProperty("w").GetInt32() / 2);
                    var y = b.GetProperty("y").GetInt32() + (b.GetProperty("h").GetInt32() / 2);
                    buttons[b.GetProperty("name").GetString()!] = (x, y, b.GetProperty("role").GetString()!);
                }

                return (root.GetProperty("scene").GetString()!, root.GetProperty("timeScale").GetSingle(), buttons);
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                Thread.Sleep(50);
            }
        }

        return ("", 1f, []);
    }

    /// <summary>Waits until the report shows <paramref name="scene"/> (any when null) with the button <paramref name="button"/> (none needed when null).</summary>
    public (int X, int Y) WaitFor(string? scene, string? button, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            Assert.False(_process.HasExited, $"The game exited early with {(_process.HasExited ? _process.ExitCode : 0)}\n{string.Join('\n', Output)}");
            var (s, _, buttons) = Report();
            if ((scene is null || s == scene) && (button is null || buttons.ContainsKey(button)))
            {
                if (button is null)
                {
                    return (0, 0);
                }

                // the button must have settled (it may still be popping in) before a player aims at it
                Thread.Sleep(300);
                var settled = Report().Buttons;
                if (settled.TryGetValue(button, out var b))
                {
                    return (b.X, b.Y);
                }
            }

            Thread.Sleep(100);
        }

        var last = Report();
        Assert.Fail($"Waited {timeout} for scene \"{scene}\" with button \"{button}\"; the game shows \"{last.Scene}\" with [{string.Join(", ", last.Buttons.Keys)}]\n{Log}");
        return default;
    }

    public void FindWindow()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            var (code, output) = Xdo("search", "--name", "^Planet Turf$");
            if (code == 0 && output.Trim().Length > 0)
            {
                _window = output.Trim().Split('\n')[0];
                return;
            }

            Thread.Sleep(200);
        }

        Assert.Fail("The game's window never appeared");
    }

    /// <summary>A left click as a player makes it: move there, press, hold a tenth of a second, release.</summary>
    public void Click((int X, int Y) at)
    {
        Xdo("mousemove", "--window", _window, $"{at.X}", $"{at.Y}", "mousedown", "1", "sleep", "0.12", "mouseup", "1");
    }

    /// <summary>Turns the mouse wheel over a point: positive notches away from the user (button 4), negative towards (5).</summary>
    public void Wheel((int X, int Y) at, int notches) =>
        Xdo("mousemove", "--window", _window, $"{at.X}", $"{at.Y}", "click", "--repeat", $"{Math.Abs(notches)}", "--delay", "150", notches > 0 ? "4" : "5");

    public void ClickButton(string scene, string button, TimeSpan timeout) => Click(WaitFor(scene, button, timeout));

    public void Key(string key) => Xdo("key", "--window", _window, key);

    /// <summary>Presses at <paramref name="from"/> and drags through the points, holding each for its seconds.</summary>
    public void Drag((int X, int Y) from, params (int X, int Y, double Seconds)[] path)
    {
        Xdo("mousemove", "--window", _window, $"{from.X}", $"{from.Y}", "mousedown", "1");
        foreach (var (x, y, seconds) in path)
        {
            Xdo("mousemove", "--window", _window, $"{x}", $"{y}");
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }

        Xdo("mouseup", "1");
    }

    /// <summary>F12 in the game saves the window; the picture is copied to the artifacts as <paramref name="name"/>.</summary>
    public string Screenshot(string name)
    {
        var folder = Path.Combine(DataDir, "Screenshots");
        var before = Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0;
        Key("F12");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (Directory.Exists(folder) && Directory.GetFiles(folder) is { } files && files.Length > before)
            {
                var newest = files.OrderByDescending(File.GetLastWriteTimeUtc).First();
                Thread.Sleep(200);
                var target = Path.Combine(WindowTests.ArtifactsDir, name);
                File.Copy(newest, target, true);
                return target;
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"F12 saved no screenshot for {name}");
        return "";
    }

    /// <summary>Waits until <paramref name="condition"/> holds; fails with the game's log after <paramref name="timeout"/>.</summary>
    public void WaitUntil(Func<bool> condition, string what, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < timeout, $"Waited {timeout} for {what}\n{Log}");
            Thread.Sleep(100);
        }
    }

    /// <summary>The revive offer or the end panel is up: the player is out.</summary>
    public bool IsOut
    {
        get
        {
            var buttons = Report().Buttons;
            return buttons.ContainsKey("AcceptRVButton") || buttons.ContainsKey("continueButton") || buttons.ContainsKey("sanbeijiangli");
        }
    }

    /// <summary>Steers loops out of the start land and back, then a square that crosses itself, until the player is out.</summary>
    public void PlayUntilOut()
    {
        var centre = (640, 400);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(120))
        {
            if (IsOut)
            {
                return;
            }

            Drag(centre, (640, 300, 0.6), (740, 400, 0.2), (640, 500, 1.2));
            if (IsOut)
            {
                return;
            }

            Drag(centre, (640, 300, 0.7), (740, 400, 0.7), (640, 500, 0.7), (540, 400, 0.7), (640, 300, 0.7));
            Thread.Sleep(500);
        }

        Assert.Fail($"The player was never out\n{Log}");
    }

    /// <summary>The integer preferences stored in <paramref name="dataDir"/> (none while the file is missing).</summary>
    public static Dictionary<string, int> PreferenceInts(string dataDir)
    {
        var values = new Dictionary<string, int>();
        using var doc = ReadPreferences(dataDir);
        if (doc is null)
        {
            return values;
        }

        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("int", out var v))
            {
                values[p.Name] = v.GetInt32();
            }
        }

        return values;
    }

    public static string? PreferenceString(string dataDir, string key)
    {
        using var doc = ReadPreferences(dataDir);
        return doc is not null && doc.RootElement.TryGetProperty(key, out var v) && v.TryGetProperty("string", out var s) ? s.GetString() : null;
    }

    public static float? PreferenceFloat(string dataDir, string key)
    {
        using var doc = ReadPreferences(dataDir);
        return doc is not null && doc.RootElement.TryGetProperty(key, out var v) && v.TryGetProperty("float", out var f) ? f.GetSingle() : null;
    }

    // the game may be replacing the file at that moment: read again shortly
    private static JsonDocument? ReadPreferences(string dataDir)
    {
        var path = Path.Combine(dataDir, "preferences.json");
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return File.Exists(path) ? JsonDocument.Parse(File.ReadAllText(path)) : null;
            }
            catch (Exception e) when ((e is IOException or JsonException) && attempt < 10)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>
    /// Leaves the game as a player would from wherever it is: Quit in the pause menu during play, else
    /// through the end panel (or the revive offer) home and out through the quit dialog.
    /// </summary>
    public void QuitFromAnywhere()
    {
        var watch = Stopwatch.StartNew();
        while (!_process.HasExited && watch.Elapsed < TimeSpan.FromSeconds(90))
        {
            var (scene, _, buttons) = Report();
            string[] ways = ["QUIT", "Affirm", "PauseButton", "continueButton", "RefuseText", "Close"];
            var way = ways.FirstOrDefault(buttons.ContainsKey);
            if (way is not null)
            {
                Click((buttons[way].X, buttons[way].Y));
            }
            else if (scene == "Home" && buttons.ContainsKey("NextMatch"))
            {
                Key("Escape");
            }

            Thread.Sleep(700);
        }

        Assert.True(_process.HasExited, $"The game never quit\n{Log}");
    }

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    private static (int Code, string Output) Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit(10000);
        return (p.ExitCode, output);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
