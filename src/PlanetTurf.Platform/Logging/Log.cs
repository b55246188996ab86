using System.Globalization;

namespace PlanetTurf.Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The process log: plain text lines at three levels to the console and, once configured, to a file
/// capped in size (with one rotated copy). Listeners (the headless summary, tests) can watch what is
/// logged. Logging never throws: a full disk or a closed console loses lines, never the game.
/// </summary>
public static class Log
{
    private static readonly Lock s_lock = new();
    private static CappedFile? s_file;

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Minimum level written to the console; the file gets everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Also write to this file (appending, capped at <paramref name="cap"/> bytes); false with a console message when it cannot be written.</summary>
    public static bool OpenFile(string path, long cap = CappedFile.DefaultCap)
    {
        CappedFile file;
        lock (s_lock)
        {
            s_file?.Dispose();
            file = new CappedFile(path, cap);
            file.Failed += static why => ConsoleLine(true, $"The log file cannot be written ({why}); logging to the console only");
            s_file = file;
        }

        var ok = file.TryAppendLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} INFO  log opened"));
        if (!ok)
        {
            lock (s_lock)
            {
                s_file = null;
            }

            file.Dispose();
        }

        return ok;
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {tag} {message}");
        CappedFile? file;
        lock (s_lock)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                ConsoleLine(level == LogLevel.Error, line);
            }

            file = s_file;
        }

        file?.TryAppendLine(line);
        MessageLogged?.Invoke(level, message);
    }

    private static void ConsoleLine(bool error, string line)
    {
        try
        {
            (error ? Console.Error : Console.Out).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // a closed or full console must not stop the game
        }
    }
}
