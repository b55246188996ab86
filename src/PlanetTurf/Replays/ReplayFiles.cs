using PlanetTurf.Match;

namespace PlanetTurf.Replays;

/// <summary>Reading a replay file for playback: its format, then whether this game can play it.</summary>
public static class ReplayFiles
{
    /// <summary>No file the game writes comes near this; a bigger one is not read at all.</summary>
    public const long MaxFileBytes = 2L * 1024 * 1024;

    /// <summary>The playable replay at <paramref name="path"/>, or null with a one-line reason.</summary>
    public static Replay? Load(string path, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                problem = $"Replay \"{path}\" refused: the file is larger than any replay ({stream.Length} bytes)";
                return null;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Replay \"{path}\" cannot be read: {e.Message}";
            return null;
        }

        var replay = Parse(bytes, out var reason);
        if (replay is null)
        {
            problem = $"Replay \"{path}\" refused: {reason}";
        }

        return replay;
    }

    /// <summary>The replay in <paramref name="bytes"/> if this game can play it, else null with the reason.</summary>
    public static Replay? Parse(byte[] bytes, out string reason)
    {
        reason = "";
        Replay replay;
        try
        {
            replay = ReplayCodec.Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            reason = e.Message;
            return null;
        }

        if (replay.GameVersion != Shell.GameApp.Version)
        {
            reason = $"it was recorded by game version {replay.GameVersion}; this is version {Shell.GameApp.Version}";
            return null;
        }

        if (replay.Rules.FromBest)
        {
            reason = "its match began from a stored best territory, which the replay does not hold";
            return null;
        }

        if (Planet.PlanetViewer.FindBody(MatchScene.Content.Planets, replay.Planet) is not { } body || body.planetName != replay.Planet)
        {
            reason = $"it names an unknown planet \"{replay.Planet}\"";
            return null;
        }

        return replay;
    }

    /// <summary>The format's verdict alone (for a file just written): null when it reads.</summary>
    public static string? TryRead(byte[] bytes, out Replay? replay)
    {
        try
        {
            replay = ReplayCodec.Read(bytes);
            return null;
        }
        catch (ReplayFormatException e)
        {
            replay = null;
            return e.Message;
        }
    }
}
