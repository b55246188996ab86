namespace PlanetTurf.Platform.Runtime;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so game code can
/// ask "is it gone" with a plain null check, as engine code usually does.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been removed at the end of a step.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aliveA = IsAlive(a);
        var aliveB = IsAlive(b);
        if (!aliveA || !aliveB)
        {
            return aliveA == aliveB;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other && this == other;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);
}
