/*
 * Subscribes to the process-wide log event on construction and unsubscribes on disposal, so it
 * must be disposed, and a test sees messages from other threads too.
 */
using PlanetTurf.Platform.Logging;

namespace PlanetTurf.Tests.Planet;

/// <summary>Collects what is logged while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _messages = [];
    private readonly Lock _lock = new();

    public LogCapture()
    {
        Log.MessageLogged += OnMessage;
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_lock)
            {
                // Copies under the lock, so the caller can enumerate while logging goes on.
                return [.. _messages.Where(static m => m.Level == LogLevel.Error).Select(static m => m.Message)];
            }
        }
    }

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogLevel level, string message)
    {
        lock (_lock)
        {
            _messages.Add((level, message));
        }
    }
}
