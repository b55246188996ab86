/*
 * Holds one body's deserialized point data and decides whether it is usable. PlanetObject.Parse
 * fills an instance from JSON, then calls Problem with the body's grid size and returns the
 * instance only when the answer is null. CreateEmpty builds a set in code instead, with its cells
 * already in place.
 */
using TesslyClass;

namespace PlanetTurf.Planet;

public sealed partial class Planet
{
    public sealed partial class PlanetObject
    {
        /// <summary>The point data of one body, exactly as its data file stores it.</summary>
        public sealed class PlanetPointsSaved
        {
            public List<Point> PlanetPoints = [];
            /// <summary>
            /// Stored row by row: cell (cx, cy) is at cx + gridSize * cy, so (3, 2) in a grid of 10
            /// is entry 23.
            /// </summary>
            public List<GridElement> grid = [];
            public List<Point> Boundary = [];
            public List<Point> ECSSpawnPoints = [];

            /// <summary>A data set with an empty grid of gridSize × gridSize cells.</summary>
            public static PlanetPointsSaved CreateEmpty(int gridSize)
            {
                var data = new PlanetPointsSaved();
                var cells = gridSize * gridSize;
                data.grid = new List<GridElement>(cells);
                for (var i = 0; i < cells; i++)
                {
                    data.grid.Add(new GridElement());
                }

                return data;
            }

            /// <summary>Why this data cannot serve a body with the given grid, or null when it can.</summary>
            public string? Problem(int gridSize)
            {
                // Must precede the count check: −10 squared is 100, so a negative size could
                // otherwise match a real grid.
                if (gridSize < 1)
                {
                    return $"the body's grid size {gridSize} is not positive";
                }

                // A JSON null can overwrite the field initializers, hence the null tests on
                // non-nullable lists.
                if (PlanetPoints is null || PlanetPoints.Count == 0)
                {
                    return "it holds no planet points";
                }

                if (grid is null || grid.Count != gridSize * gridSize)
                {
                    return $"its grid has {grid?.Count ?? 0} cells instead of {gridSize * gridSize}";
                }

                if (Boundary is null || ECSSpawnPoints is null)
                {
                    return "a list is missing";
                }

                if (PlanetPoints.Contains(null!) || Boundary.Contains(null!) || ECSSpawnPoints.Contains(null!))
                {
                    return "a list holds an empty entry";
                }

                foreach (var cell in grid)
                {
                    // Catches a null cell and a null list alike; Nearest later dereferences both
                    // unchecked.
                    if (cell?.points is null || cell.points.Contains(null!))
                    {
                        return "a grid cell is malformed";
                    }
                }

                return null;
            }
        }
    }
}
