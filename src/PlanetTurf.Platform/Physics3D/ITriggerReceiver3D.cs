namespace PlanetTurf.Platform.Physics3D;

/// <summary>A component that hears when a collider of its object (or of its body's children) starts touching a trigger pair.</summary>
public interface ITriggerReceiver3D
{
    void OnTriggerEnter(Collider other);
}
