/*
 * Turns a Replay into the bytes of a file and back. Write puts the fields in a fixed order through
 * a deflate stream and sets a 20-byte header in front. Read works in stages that build on each
 * other: magic, version, length, checksum, Inflate under a size cap, then Parse, which takes the
 * fields in Write's order and checks their ranges. Nothing in the body names its fields, so Write
 * and Parse must change together, and FormatVersion with them. The methods share only constants
 * and read-only statics.
 */
using System.IO.Compression;
using System.Text;
using PlanetTurf.Platform.Mathx;

namespace PlanetTurf.Replays;

/// <summary>
/// The replay file: a small header (magic, format version, length and checksum of the body) and the
/// body, deflated. Reading trusts nothing in the file: every length is checked against what is left
/// and against a cap, the checksum must match and every value must make sense.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Read accepts exactly this number, so raising it shuts out existing files unless Read also
    /// learns to handle the old layout.
    /// </summary>
    public const ushort FormatVersion = 1;

    /// <summary>A day of play: far beyond any match, and a bound on what a file can make playback do.</summary>
    public const int MaxSteps = 24 * 60 * 60 * 60;

    public const int MaxBodyBytes = 8 * 1024 * 1024;
    public const int MaxTextBytes = 256;
    /// <summary>
    /// Magic at 0, version at 4, two bytes left zero at 6, body length at 8, checksum at 12; the
    /// packed body starts at 20. Write and Read spell these offsets out, so they must move
    /// together.
    /// </summary>
    private const int HeaderBytes = 4 + 2 + 2 + 4 + 8;
    private static readonly byte[] s_magic = "PTRP"u8.ToArray();
    /// <summary>
    /// Writes no byte order mark and throws on invalid bytes instead of replacing them; Read turns
    /// that exception into its own.
    /// </summary>
    private static readonly UTF8Encoding s_utf8 = new(false, true);

    public static byte[] Write(Replay replay)
    {
        using var body = new MemoryStream();
        // Both wrappers leave their inner stream open. The writer closes first, then the deflate
        // stream, which flushes its last block into body, so body is complete only after this
        // block.
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, true))
        using (var w = new BinaryWriter(deflate, s_utf8, true))
        {
            WriteText(w, replay.GameVersion);
            WriteText(w, replay.Planet);
            w.Write(replay.Seed);
            w.Write(replay.StartRandom.S0);
            w.Write(replay.StartRandom.S1);
            w.Write(replay.StartRandom.S2);
            w.Write(replay.StartRandom.S3);
            var r = replay.Rules;
            // One bit per switch: Autopilot with AutoFS gives 1 + 4 = 5, and all six give 63, the
            // highest value Parse accepts. A new switch needs a new bit here, in Parse and in its
            // limit.
            w.Write((byte)((r.Autopilot ? 1 : 0) | (r.FeverMode ? 2 : 0) | (r.AutoFS ? 4 : 0) | (r.FSAtLoss ? 8 : 0) | (r.ForgivingDeath ? 16 : 0) | (r.FromBest ? 32 : 0)));
            w.Write((byte)r.FeverModeType);
            // The count comes before the values so that Parse knows how many to read; it accepts
            // up to 32, from 0 to 100.
            w.Write((byte)r.AutoFSPercentValues.Count);
            foreach (var v in r.AutoFSPercentValues)
            {
                w.Write(v);
            }

            WriteText(w, r.StartShape);
            WriteText(w, r.Colour);
            w.Write(replay.Steps);
            w.Write(replay.Steering.Length);
            w.Write(replay.Steering);
            w.Write(replay.Events.Count);
            foreach (var e in replay.Events)
            {
                w.Write(e.Step);
                w.Write((byte)e.Kind);
                w.Write(e.Value);
            }

            w.Write(replay.FinalHash);
            w.Write(replay.Coverage);
            w.Write(replay.Kills);
            w.Write(replay.LongestLife);
            w.Write(replay.FullCaptureSeconds);
            w.Write(replay.RecordedAt);
            WriteText(w, replay.Fault);
        }

        var packed = body.ToArray();
        var file = new byte[HeaderBytes + packed.Length];
        var span = file.AsSpan();
        s_magic.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], FormatVersion);
        // Length and checksum describe the packed bytes, so Read can check both before it unpacks
        // anything.
        BitConverter.TryWriteBytes(span[8..], packed.Length);
        BitConverter.TryWriteBytes(span[12..], Checksum(packed));
        packed.CopyTo(span[HeaderBytes..]);
        return file;
    }

    /// <summary>The replay in <paramref name="file"/>; <see cref="ReplayFormatException"/> with a one-line reason otherwise.</summary>
    public static Replay Read(byte[] file)
    {
        if (file.Length == 0)
        {
            throw new ReplayFormatException("the file is empty");
        }

        // A short file that agrees with the magic as far as it goes counts as truncated: so do the
        // 2 bytes "PT", or 10 bytes that begin with "PTRP". Any other start is not a replay.
        if (file.Length < HeaderBytes || !file.AsSpan(0, 4).SequenceEqual(s_magic))
        {
            throw new ReplayFormatException(file.Length < HeaderBytes && file.AsSpan().SequenceEqual(s_magic.AsSpan(0, Math.Min(file.Length, 4)))
                ? "the file is truncated" : "the file is not a Planet Turf replay");
        }

        var version = BitConverter.ToUInt16(file, 4);
        if (version != FormatVersion)
        {
            throw new ReplayFormatException($"the file has replay format {version}; this game reads format {FormatVersion}");
        }

        var length = BitConverter.ToInt32(file, 8);
        // Subtracting the header from the file size cannot overflow, while adding it to a huge
        // stored length could. In a 120-byte file the length must be 100: 101 reports a truncated
        // file, 99 reports extra bytes.
        if (length < 0 || length > file.Length - HeaderBytes)
        {
            throw new ReplayFormatException("the file is truncated");
        }

        if (length != file.Length - HeaderBytes)
        {
            throw new ReplayFormatException("the file has bytes after its end");
        }

        var packed = file.AsSpan(HeaderBytes, length);
        if (Checksum(packed) != BitConverter.ToUInt64(file, 12))
        {
            throw new ReplayFormatException("the file is damaged (checksum mismatch)");
        }

        byte[] body;
        try
        {
            body = Inflate(file, HeaderBytes, length);
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException("the file is damaged (it does not unpack)");
        }

        // Fixed-size reads throw at the end of the body and the strict decoder throws on bad text;
        // both become the one exception type callers expect.
        try
        {
            return Parse(body);
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException("the file is truncated inside its record");
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException("the file is damaged (a name is not text)");
        }
    }

    /// <summary>FNV-1a over the packed body: a damaged byte anywhere is caught before unpacking.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            // The exclusive or comes before the multiplication, and the product is meant to wrap
            // at 64 bits. Changing either would make existing files fail their checksum.
            h = (h ^ b) * 1099511628211UL;
        }

        return h;
    }

    private static byte[] Inflate(byte[] file, int offset, int length)
    {
        using var input = new MemoryStream(file, offset, length, false);
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = deflate.Read(buffer)) > 0)
        {
            // Checked before the write, so the output stays within the 8 MiB cap however far a
            // small packed body would expand.
            if (output.Length + n > MaxBodyBytes)
            {
                throw new ReplayFormatException("the file unpacks to more than a replay can hold");
            }

            output.Write(buffer, 0, n);
        }

        return output.ToArray();
    }

    private static Replay Parse(byte[] body)
    {
        using var stream = new MemoryStream(body, false);
        using var r = new BinaryReader(stream, s_utf8);
        // Counts the unread bytes at the moment of the call, so it must be called again for each
        // check.
        long Left() => stream.Length - stream.Position;
        var gameVersion = ReadText(r, Left());
        var planet = ReadText(r, Left());
        var seed = r.ReadInt32();
        var random = new RandomState(r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        // The combined bits are zero only when all four words are.
        if ((random.S0 | random.S1 | random.S2 | random.S3) == 0)
        {
            throw new ReplayFormatException("the file is damaged (an empty generator state)");
        }

        var flags = r.ReadByte();
        var feverType = r.ReadByte();
        var count = r.ReadByte();
        if (flags > 63 || feverType > 8 || count > 32)
        {
            throw new ReplayFormatException("the file is damaged (unknown match rules)");
        }

        var percents = new int[count];
        for (var i = 0; i < count; i++)
        {
            percents[i] = r.ReadInt32();
            if (percents[i] is < 0 or > 100)
            {
                throw new ReplayFormatException("the file is damaged (a percent out of range)");
            }
        }

        // Initialisers run in the order written, so StartShape is read before Colour, as Write
        // stored them. Swapping the two lines would swap the values.
        var rules = new MatchRules
        {
            Autopilot = (flags & 1) != 0,
            FeverMode = (flags & 2) != 0,
            AutoFS = (flags & 4) != 0,
            FSAtLoss = (flags & 8) != 0,
            ForgivingDeath = (flags & 16) != 0,
            FromBest = (flags & 32) != 0,
            FeverModeType = feverType,
            AutoFSPercentValues = percents,
            StartShape = ReadText(r, Left()),
            Colour = ReadText(r, Left()),
        };
        var steps = r.ReadInt32();
        // Must be read before the steering and the events, since both are checked against it.
        if (steps is <= 0 or > MaxSteps)
        {
            throw new ReplayFormatException($"the file is damaged (a match of {steps} steps)");
        }

        var steeringLength = r.ReadInt32();
        // Checked before ReadBytes, so a false length cannot ask for more than the body still
        // holds.
        if (steeringLength < 0 || steeringLength > Left())
        {
            throw new ReplayFormatException("the file is truncated inside its steering");
        }

        var steering = r.ReadBytes(steeringLength);
        if (!SteeringTrack.Reader.IsValid(steering, steps))
        {
            throw new ReplayFormatException("the file is damaged (its steering does not decode)");
        }

        var eventCount = r.ReadInt32();
        // An event takes 9 bytes: 4 for the step, 1 for the kind, 4 for the value. With 90 bytes
        // left at most 10 can follow, which bounds the array before it is allocated.
        if (eventCount < 0 || eventCount > Left() / 9)
        {
            throw new ReplayFormatException("the file is truncated inside its events");
        }

        var events = new ReplayEvent[eventCount];
        var last = 0;
        for (var i = 0; i < eventCount; i++)
        {
            var e = new ReplayEvent(r.ReadInt32(), (ReplayEventKind)r.ReadByte(), r.ReadSingle());
            // Steps may repeat but not go back, because playback walks the list once in order.
            // With 100 steps, events at 5, 5 and 99 pass; 4 after 5 fails, and so does 100.
            // Starting from 0 also rejects a negative step.
            if (e.Step < last || e.Step >= steps || !Enum.IsDefined(e.Kind) || !float.IsFinite(e.Value) || e.Value is < 0f or > 100f)
            {
                throw new ReplayFormatException("the file is damaged (an event out of order or unknown)");
            }

            last = e.Step;
            events[i] = e;
        }

        // The reads inside this initialiser consume the stream from FinalHash to Fault, so their
        // order must stay that of Write.
        var replay = new Replay
        {
            GameVersion = gameVersion,
            Planet = planet,
            Seed = seed,
            StartRandom = random,
            Rules = rules,
            Steps = steps,
            Steering = steering,
            Events = events,
            FinalHash = r.ReadUInt64(),
            Coverage = r.ReadSingle(),
            Kills = r.ReadInt32(),
            LongestLife = r.ReadSingle(),
            FullCaptureSeconds = r.ReadSingle(),
            RecordedAt = r.ReadInt64(),
            Fault = ReadText(r, Left()),
        };
        if (Left() != 0)
        {
            throw new ReplayFormatException("the file is damaged (bytes after the record)");
        }

        // The negated comparisons also catch NaN, which a plain "less than 0" would let through;
        // infinity passes them and is caught by IsFinite.
        if (!(replay.Coverage is >= 0f and <= 1f) || replay.Kills < 0 || !(replay.LongestLife >= 0f) || !(replay.FullCaptureSeconds >= 0f)
            || !float.IsFinite(replay.LongestLife) || !float.IsFinite(replay.FullCaptureSeconds))
        {
            throw new ReplayFormatException("the file is damaged (a result out of range)");
        }

        return replay;
    }

    private static void WriteText(BinaryWriter w, string text)
    {
        var bytes = s_utf8.GetBytes(text);
        // The limit counts bytes, not characters. A longer text is cut to 64 characters, which
        // take at most 3 bytes each, so at most 192.
        if (bytes.Length > MaxTextBytes)
        {
            bytes = s_utf8.GetBytes(text[..Math.Min(text.Length, MaxTextBytes / 4)]);
        }

        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static string ReadText(BinaryReader r, long left)
    {
        var length = r.ReadUInt16();
        // The caller measured what was left before the length prefix was read, hence the 2 bytes
        // taken off. With 10 left, a text of 8 bytes fits and one of 9 does not.
        if (length > MaxTextBytes || length > left - 2)
        {
            throw new ReplayFormatException(length > MaxTextBytes ? "the file is damaged (a name too long)" : "the file is truncated inside a name");
        }

        var bytes = r.ReadBytes(length);
        var text = s_utf8.GetString(bytes);
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                throw new ReplayFormatException("the file is damaged (a name with control characters)");
            }
        }

        return text;
    }
}
