/*
 * Carries immutable window settings, each with a default, compared by value.
 */
namespace PlanetTurf.Platform.Raylib;

public sealed record WindowOptions(int Width = 1280, int Height = 720, string Title = "Planet Turf", bool Fullscreen = false, bool VSync = true);
