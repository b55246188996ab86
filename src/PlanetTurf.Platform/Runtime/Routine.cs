using System.Collections;

namespace PlanetTurf.Platform.Runtime;

/// <summary>A timed routine (an iterator) owned by a component; it stops with its owner.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal object? Waiting { get; set; }

    internal long ResumeFrame { get; set; }

    internal double ResumeTime { get; set; }

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Runs to the next yield. Returns false when the routine ended.</summary>
    internal bool Advance()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            var more = top.MoveNext();

            // the routine may have stopped itself while it ran
            if (!IsRunning)
            {
                return false;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            var current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            Waiting = current;
            return true;
        }

        IsRunning = false;
        return false;
    }
}

/// <summary>Resume after this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of unscaled time; runs while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after LateUpdate of the current step (after rendering in the window).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume in the first step in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
