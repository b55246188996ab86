using System.Globalization;

namespace PlanetTurf.Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The process log: plain text lines at three levels to the console and, once configured, to a file.
/// Listeners (the headless summary, tests) can watch what is logged.
/// </summary>
public static class Log
{
    private static readonly Lock s_lock = new();
    private static StreamWriter? s_file;

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Minimum level written to the console; the file gets everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Also write to this file (appending); returns false with a console message when it cannot be opened.</summary>
    public static bool OpenFile(string path)
    {
        lock (s_lock)
        {
            try
            {
                s_file?.Dispose();
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine($"Cannot open the log file {path}: {e.Message}");
                return false;
            }
        }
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
        lock (s_lock)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            }

            s_file?.WriteLine(line);
        }

        MessageLogged?.Invoke(level, message);
    }
}
