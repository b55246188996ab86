using PlanetTurf.Platform.Logging;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Planet;

public sealed partial class Planet
{
    public sealed partial class PlanetObject
    {
        public const string ResourcesSubfolder = "Resources";
        public const string DataFileExtension = ".txt";

        /// <summary>Where this body's data file goes under a data folder: Resources/PlanetDatas/name.txt.</summary>
        public string DataFilePath(string dataFolder) =>
            Path.Combine(dataFolder, ResourcesSubfolder, ResourceFolder.TrimEnd('/'), planetName + DataFileExtension);

        /// <summary>
        /// Writes the data file through a temporary file that is read back and parsed; the target is replaced
        /// only when the read-back holds points. False (and the old file kept) otherwise.
        /// </summary>
        public bool Save(PlanetPointsSaved planetData, string dataFolder)
        {
            if (!IsSafeFileName(planetName))
            {
                Log.Error($"The planet name \"{planetName}\" cannot name a data file");
                return false;
            }

            var text = Json.Serialize(planetData);
            var target = DataFilePath(dataFolder);
            try
            {
                if (!AtomicFile.TryWrite(target, text, static back => Json.TryDeserialize<PlanetPointsSaved>(back, out _)?.PlanetPoints is { Count: > 0 }))
                {
                    Log.Error("The data file of " + planetName + " was not replaced: its read-back holds no points");
                    return false;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The data file of {planetName} could not be written to {target}: {e.Message}");
                return false;
            }

            return true;
        }

        /// <summary>A plain file name: no folders, no climbing out, nothing the file system reads specially.</summary>
        public static bool IsSafeFileName(string name) =>
            !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && !name.Contains("..", StringComparison.Ordinal)
            && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\', ':']) < 0;
    }
}
