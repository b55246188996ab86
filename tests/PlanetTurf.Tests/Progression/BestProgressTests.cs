/*
 * Plays whole matches to check how a player's best result on a body is saved, read back and used
 * as a starting point. Matches in one test share a temporary folder: BestMatch.End waits until the
 * result is written, and the next BestMatch, or the test itself, reads it from there. Only one
 * match may be alive at a time, since each replaces the current world and shared stores, hence the
 * using blocks. Coverage in play runs from 0 to 1, while stored scores are percentages.
 */
using System.Numerics;
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Planet;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Progression;

[Collection(SharedStateCollection.Name)]
public sealed class BestProgressTests : IDisposable
{
    private const string Body = "Map_Cube";

    /// <summary>
    /// The test framework creates a new instance of the class for each test, so no test sees
    /// another's saved best.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pt-best-").FullName;

    public void Dispose()
    {
        PlanetsData.UseFolder(null);
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void A_match_that_beats_the_best_saves_it_and_the_next_match_reads_it()
    {
        float coverage;
        using (var first = new BestMatch(_folder, drawn: false))
        {
            first.TickUntil(() => first.Human.init && first.Human.Score > 0f);
            // Another 480 steps let the match run on past the start shape before its coverage is
            // noted.
            first.Tick(60 * 8);
            coverage = first.Human.Score;
            first.End();
        }

        var stored = PlanetsData.Parse(File.ReadAllText(Path.Combine(_folder, Body)), out _)!;
        Assert.Equal(coverage * 100f, stored.score, 3);
        Assert.NotEmpty(stored.flatZoneDatas);
        // Each territory contributes at least a top surface and a wall.
        Assert.True(stored.meshData.Count >= 2 * stored.flatZoneDatas.Count);

        // This match is drawn because the checks below read the best score from the UI.
        using var next = new BestMatch(_folder, drawn: true);
        next.TickUntil(() => next.Human.init);
        Assert.Equal(coverage * 100f, next.Planets.GetPlanetData()!.score, 3);
        Assert.Equal(coverage * 100f, UIManager.Instance!.bestScore, 3);
        // One decimal with a point whatever the machine's culture: a coverage of 0.1234 shows as
        // "12.3%".
        Assert.Equal((coverage * 100f).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "%", UIManager.Instance.references.bestScoreText!.Text);
    }

    [Fact]
    public void A_match_below_the_best_leaves_the_stored_best_as_it_was()
    {
        var path = Path.Combine(_folder, Body);
        using (var seed = new BestMatch(_folder, drawn: false))
        {
            seed.TickUntil(() => seed.Human.init && seed.Human.Score > 0f);
            // The best is raised to 99 and saved by hand, without ending the match, so that the
            // short match below cannot beat it.
            var best = PlanetsData.GetData(Body);
            best.score = 99f;
            PlanetsData.Save(Body);
            PlanetsData.Files.WaitForWrites();
        }

        var before = File.ReadAllText(path);
        using (var match = new BestMatch(_folder, drawn: false))
        {
            match.TickUntil(() => match.Human.init && match.Human.Score > 0f);
            match.End();
        }

        // End has already waited for pending writes, so an unwanted save would show up in this
        // comparison.
        Assert.Equal(before, File.ReadAllText(path));
    }

    [Fact]
    public void Starting_from_the_best_restores_its_territories_and_start_position()
    {
        List<List<Vector2>> rings;
        using (var first = new BestMatch(_folder, drawn: false))
        {
            first.TickUntil(() => first.Human.init && first.Human.Score > 0f);
            first.Tick(60 * 8);
            // The outlines are copied into plain lists while the match is alive, because its world
            // is torn down before they are compared.
            rings = [.. first.Human.Mirror!.Zones.Select(static z => z.ZonePoints.Select(static p => p.uvcoordinate).ToList())];
            first.End();
        }

        var best = PlanetsData.Parse(File.ReadAllText(Path.Combine(_folder, Body)), out _)!;
        // The flag has to be set before the scene loads, which is what the before callback is for.
        // The different seed means that an equal start position comes from the saved best and not
        // from repeated random draws.
        using var next = new BestMatch(_folder, drawn: false, before: static p => p.StartFromBest = true, seed: 11);
        next.TickUntil(() => next.Human.init && next.Human.Score > 0f);

        var human = next.Human;
        Assert.Equal(best.startPosition, human.StartPosition);
        var zones = human.Mirror!.Zones;
        Assert.Equal(rings.Count, zones.Count);
        for (var i = 0; i < rings.Count; i++)
        {
            // Comparing as sets ignores the point at which a restored ring begins and any repeated
            // points.
            Assert.Equal(rings[i].ToHashSet(), zones[i].ZonePoints.Select(static p => p.uvcoordinate).ToHashSet());
            Assert.Equal(best.flatZoneDatas[i].IsHoley, zones[i].IsHoley);
        }

        Assert.Equal(best.score, human.Score * 100f, 1);
    }

    [Fact]
    public void Without_start_from_best_the_match_starts_from_the_start_shape()
    {
        using (var first = new BestMatch(_folder, drawn: false))
        {
            first.TickUntil(() => first.Human.init && first.Human.Score > 0f);
            first.Tick(60 * 8);
            first.End();
        }

        var best = PlanetsData.Parse(File.ReadAllText(Path.Combine(_folder, Body)), out _)!;
        using var next = new BestMatch(_folder, drawn: false, seed: 11);
        next.TickUntil(() => next.Human.init && next.Human.Score > 0f);

        Assert.NotEqual(best.startPosition, next.Human.StartPosition);
        Assert.True(next.Human.Mirror!.Zones.All(static z => z.ZonePoints.All(static p => p.initialStartZonePoint)));
    }

    [Fact]
    public void Starting_from_the_best_pays_stars_only_for_the_gain_beyond_it()
    {
        using var match = new BestMatch(_folder, drawn: true, before: static p =>
        {
            p.StartFromBest = true;
            PlanetsData.GetData(Body).score = 10f;
        });
        match.TickUntil(() => match.Human.init);
        var ui = UIManager.Instance!;
        Assert.Equal((10f, true), (ui.Progress.BestScore, ui.Progress.StartFromBest));

        // This reports 25 percent against a stored best of 10, so stars are due for 15. The second
        // comparison at the end rules out payment for the whole 25.
        match.Manager.OnScoreChange(match.Human, 0.25f, 100f);
        // BestMatch switches free revival on; it is turned off here so that the game over leads to
        // its screen.
        match.Manager.ReviveWithoutAdvert = false;
        match.Manager.GameOver();
        match.TickUntil(() => ui.GameOverShown);

        var c = GameManager.Constants;
        var f = c.StarsByPlanet.Evaluate(ui.Progress.PlanetID);
        Assert.Equal((int)MathF.Round(f * c.PercentForce * 15f, MidpointRounding.ToEven), ui.starsPercent);
        Assert.NotEqual((int)MathF.Round(f * c.PercentForce * 25f, MidpointRounding.ToEven), ui.starsPercent);
    }

    [Fact]
    public void The_first_full_capture_of_a_body_asks_the_home_screen_for_its_reveal()
    {
        using var match = new BestMatch(_folder, drawn: false);
        match.TickUntil(() => match.Human.init);
        var surface = MatchPlanet.Instance!.Body.PlanetSurface;

        match.Manager.OnScoreChange(match.Human, 1f, surface);

        // The request for the reveal is set during the score change itself, whereas the stored
        // score is awaited below.
        Assert.True(match.Planets.unlock100PercentPlanet);
        match.TickUntil(() => PlanetsData.GetData(Body).score >= 100f);
        PlanetsData.Files.WaitForWrites();
        // A full capture stores one mesh for the whole body instead of a top and a wall per
        // territory.
        Assert.Single(PlanetsData.Parse(File.ReadAllText(Path.Combine(_folder, Body)), out _)!.meshData);
    }

    [Fact]
    public void A_full_capture_of_a_body_already_completed_asks_for_no_reveal()
    {
        // The body counts as completed before the match loads, so the same full capture is no
        // longer the first.
        using var match = new BestMatch(_folder, drawn: false, before: static _ => PlanetsData.GetData(Body).score = 100f);
        match.TickUntil(() => match.Human.init);

        match.Manager.OnScoreChange(match.Human, 1f, MatchPlanet.Instance!.Body.PlanetSurface);

        Assert.False(match.Planets.unlock100PercentPlanet);
    }
}
