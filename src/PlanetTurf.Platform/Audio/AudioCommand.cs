namespace PlanetTurf.Platform.Audio;

/// <summary>
/// One request of a frame for the back end. <see cref="Voice"/> names the source (its gain and mute are
/// read live while the sound plays); <see cref="Volume"/> is the request's own scale on top of it.
/// </summary>
public readonly record struct AudioCommand(AudioCommandKind Kind, int Voice, AudioClip? Clip, float Volume, float Pitch, bool Loop);
