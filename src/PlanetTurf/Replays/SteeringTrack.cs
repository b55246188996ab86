using System.Numerics;

namespace PlanetTurf.Replays;

/// <summary>
/// The human player's heading, step by step, as it is recorded and played back. A heading is kept as
/// one of 65536 angles, in the live match too, so that what is written is exactly what was played.
/// Only steps in which the heading was turned are written: one varint per change holding the angle's delta and
/// the steps skipped since the last change, so a steady drag costs about a byte per step.
/// </summary>
public sealed class SteeringTrack
{
    public const int AngleSteps = 65536;
    private const float Turn = 2f * MathF.PI;

    private byte[] _bytes;
    private int _length;
    private int _lastStep = -1;
    private int _lastAngle;

    public SteeringTrack(int capacity = 16 * 1024)
    {
        _bytes = new byte[Math.Max(16, capacity)];
    }

    public int Length => _length;

    /// <summary>The heading's angle step for a direction (sin a, cos a); a zero direction is straight ahead, as the movement takes it.</summary>
    public static int Quantize(Vector2 direction)
    {
        if (direction == Vector2.Zero)
        {
            return 0;
        }

        var a = MathF.Atan2(direction.X, direction.Y);
        var q = (int)MathF.Round(a * (AngleSteps / Turn));
        return q & (AngleSteps - 1);
    }

    public static Vector2 Direction(int angle)
    {
        var (sin, cos) = MathF.SinCos(angle * (Turn / AngleSteps));
        return new Vector2(sin, cos);
    }

    public void Clear()
    {
        _length = 0;
        _lastStep = -1;
        _lastAngle = 0;
    }

    /// <summary>Notes a heading set at <paramref name="step"/>; steps only grow, a second one in a step is ignored.</summary>
    public void Record(int step, int angle)
    {
        if (step <= _lastStep)
        {
            return;
        }

        var gap = step - _lastStep - 1;
        var delta = angle - _lastAngle;
        // the shorter way round: a turn across angle 0 stays a small delta
        if (delta >= AngleSteps / 2)
        {
            delta -= AngleSteps;
        }
        else if (delta < -AngleSteps / 2)
        {
            delta += AngleSteps;
        }

        var zigzag = (uint)((delta << 1) ^ (delta >> 31));
        var gapCode = (uint)Math.Min(gap, 3);
        Ensure(10);
        WriteVarint((zigzag << 2) | gapCode);
        if (gapCode == 3)
        {
            WriteVarint((uint)(gap - 3));
        }

        _lastStep = step;
        _lastAngle = angle;
    }

    /// <summary>A copy of what was written.</summary>
    public byte[] ToArray() => _bytes.AsSpan(0, _length).ToArray();

    private void Ensure(int more)
    {
        if (_length + more > _bytes.Length)
        {
            Array.Resize(ref _bytes, _bytes.Length * 2);
        }
    }

    private void WriteVarint(uint value)
    {
        while (value >= 0x80)
        {
            _bytes[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        _bytes[_length++] = (byte)value;
    }

    /// <summary>Reads a track back in step order; it never reads past its bytes, and a bad byte ends it.</summary>
    public struct Reader(byte[] bytes)
    {
        private readonly byte[] _bytes = bytes;
        private int _position;
        private int _nextStep = -1;
        private int _nextAngle;
        private int _angle;
        private int _lastStep = -1;
        private bool _loaded;

        /// <summary>False when the bytes do not decode to a track (a truncated varint, a step past the end).</summary>
        public bool Faulty { get; private set; }

        /// <summary>The heading in force at <paramref name="step"/> and whether it was set at exactly that step; steps only grow.</summary>
        public bool TryAt(int step, out int angle)
        {
            var changed = false;
            while (true)
            {
                if (!_loaded && !LoadNext())
                {
                    break;
                }

                if (_nextStep > step)
                {
                    break;
                }

                _angle = _nextAngle;
                changed = _nextStep == step;
                _loaded = false;
            }

            angle = _angle;
            return changed;
        }

        /// <summary>Checks the whole track: every change decodes and lies within <paramref name="steps"/>.</summary>
        public static bool IsValid(byte[] bytes, int steps)
        {
            var reader = new Reader(bytes);
            while (reader._position < bytes.Length)
            {
                if (!reader.LoadNext() || reader._nextStep >= steps)
                {
                    return false;
                }

                reader._loaded = false;
            }

            return true;
        }

        private bool LoadNext()
        {
            if (Faulty || _position >= _bytes.Length)
            {
                return false;
            }

            if (!ReadVarint(out var token))
            {
                Faulty = true;
                return false;
            }

            long gap = token & 3;
            if (gap == 3)
            {
                if (!ReadVarint(out var more))
                {
                    Faulty = true;
                    return false;
                }

                gap += more;
            }

            var zigzag = token >> 2;
            var delta = (int)(zigzag >> 1) ^ -(int)(zigzag & 1);
            var step = _lastStep + 1 + gap;
            if (step > int.MaxValue || delta <= -AngleSteps || delta >= AngleSteps)
            {
                Faulty = true;
                return false;
            }

            _nextStep = (int)step;
            _lastStep = _nextStep;
            _nextAngle = (_nextAngle + delta) & (AngleSteps - 1);
            _loaded = true;
            return true;
        }

        private bool ReadVarint(out uint value)
        {
            value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                if (_position >= _bytes.Length)
                {
                    return false;
                }

                var b = _bytes[_position++];
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
