namespace PlanetTurf.Platform.Physics2D;

/// <summary>
/// A component that hears the trigger contacts of the colliders on its object (and, on a body's
/// object, of the body's child colliders). Delivered once per step, exits before enters.
/// </summary>
public interface ITriggerReceiver2D
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other);
}
