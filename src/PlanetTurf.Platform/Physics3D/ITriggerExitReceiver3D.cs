namespace PlanetTurf.Platform.Physics3D;

/// <summary>Optional companion of <see cref="ITriggerReceiver3D"/>: hears when the pair stops touching.</summary>
public interface ITriggerExitReceiver3D
{
    void OnTriggerExit(Collider other);
}
