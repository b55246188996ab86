/*
 * Tracks one batch of zone meshes from request to completion or cancellation. StartCalculation
 * creates a Zone3D for each flat zone, puts it in the shared dictionary and passes
 * OnCalculationComplete to its Generate call. The completion that brings the count up to the total
 * runs the callbacks and empties the lists, while Cancel ends the batch early.
 */
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Territory;

namespace PlanetTurf.Planet;

public sealed partial class WorldMapManager
{
    /// <summary>One change of one player's territories: the meshes made for it and what runs when all have arrived.</summary>
    public sealed class Calculation
    {
        public Character Character;
        public bool IsCutted;
        public int CalculationCounter;
        public int CalculationDone;
        public Action? callback;
        public Action? callbackAfterCalculation;
        /// <summary>
        /// The caller's own list, not a copy: completion and Cancel both empty it.
        /// </summary>
        public List<FlatZone> flatZones;
        public List<Zone3D> zones = [];
        public Action? callbackAfterZoneAnimation;
        public bool canceled;

        public Calculation(Character character, List<FlatZone> flatZones, Action? callbackAfterCalculation, Action? callbackAfterZoneAnimation, bool isCutted)
        {
            Character = character;
            this.flatZones = flatZones;
            this.callbackAfterCalculation = callbackAfterCalculation;
            this.callbackAfterZoneAnimation = callbackAfterZoneAnimation;
            IsCutted = isCutted;
            // Fixed here, because flatZones is cleared later. With three zones, the first two
            // completions only count and the third finishes the batch.
            CalculationCounter = flatZones.Count;
        }

        public void StartCalculation(Dictionary<FlatZone, Zone3D> zone3D, Character character, Action callback)
        {
            this.callback = callback;
            var planetPoints = Instance?.CurrentPlanet?.Data?.PlanetPoints ?? [];
            // Loops over a snapshot, because a Generate that reports back before returning could
            // clear flatZones in mid-loop.
            foreach (var flatZone in flatZones.ToArray())
            {
                var obj = new SceneObject("Zone3D " + (flatZone.Owner?.Name ?? character.Name));
                var zone = obj.AddComponent<Zone3D>();
                if (zone3D.TryGetValue(flatZone, out var previous) && previous)
                {
                    zone.oldZone = previous;
                    // For a cut, the old mesh's tweens are completed before the new mesh takes
                    // over its dictionary entry.
                    if (IsCutted)
                    {
                        previous.animationTween?.Complete();
                        previous.destroyTween?.Complete();
                    }

                    zone3D[flatZone] = zone;
                }
                else
                {
                    zone3D[flatZone] = zone;
                }

                // Added before Generate, so the zone is already listed if completion comes at
                // once.
                zones.Add(zone);
                zone.Generate(flatZone, planetPoints, false, OnCalculationComplete);
            }
        }

        public void OnCalculationComplete()
        {
            if (canceled)
            {
                return;
            }

            CalculationDone++;
            if (CalculationDone < CalculationCounter)
            {
                return;
            }

            // Both callbacks run before the lists are cleared, so they can still read them.
            // callbackAfterZoneAnimation is not run here.
            callbackAfterCalculation?.Invoke();
            callback?.Invoke();
            zones.Clear();
            flatZones.Clear();
        }

        /// <summary>Snaps the meshes made so far to their final look; later arrivals change nothing.</summary>
        public void Cancel()
        {
            foreach (var z in zones)
            {
                if (z)
                {
                    z.Animation(-1f, null);
                }
            }

            zones.Clear();
            flatZones.Clear();
            // Runs the two callbacks given to the constructor, but not the one given to
            // StartCalculation.
            callbackAfterCalculation?.Invoke();
            callbackAfterZoneAnimation?.Invoke();
            canceled = true;
        }
    }
}
