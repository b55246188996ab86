/*
 * Plays matches and records the one-shot sounds that AudioService is asked for, then compares
 * their names, pitches and order with what happened in play. Listen hooks the Requested event and
 * returns a list that keeps growing as the match ticks, so it must be called before the moments
 * under test. Some tests let the match run until a sound comes, others force kills, fever or land
 * cuts directly. The last one watches Play commands instead, which carry the music.
 */
using PlanetTurf.Content.Sounds;
using PlanetTurf.Hud;
using PlanetTurf.Match;
using PlanetTurf.Platform.Audio;
using PlanetTurf.Shell;
using PlanetTurf.Tests.Hud;
using PlanetTurf.Tests.Match;
using PlanetTurf.Tests.Planet;

namespace PlanetTurf.Tests.Sound;

/// <summary>Matches on the null back end: the moments a player hears are asked for, with no device.</summary>
[Collection(SharedStateCollection.Name)]
public sealed class MatchSoundTests
{
    /// <summary>
    /// HumanScore is the score at the moment of the request, which lets a test tell whether a sound
    /// came before or after a score change.
    /// </summary>
    private sealed record Heard(string Name, float Pitch, float HumanScore);

    private static List<Heard> Listen(Platform.Runtime.World world, Func<float> humanScore)
    {
        var heard = new List<Heard>();
        // The score delegate runs inside the handler, not when the list is read; a later read
        // would give the score at the end of the run.
        world.Service<AudioService>().Requested += c =>
        {
            if (c.Kind == AudioCommandKind.OneShot)
            {
                heard.Add(new Heard(c.Clip!.name, c.Pitch, humanScore()));
            }
        };
        return heard;
    }

    [Fact]
    public void A_capture_rings_the_chime_once_the_land_is_measured_at_the_pitch_of_the_gain()
    {
        using var match = new MatchWorld("Map_Cube", seed: 3);
        var heard = Listen(match.World, () => match.Human ? match.Human.Score : 0f);
        float? scoreAtCapture = null;
        void OnCapture(Character c)
        {
            if (!c.IA)
            {
                // Keeps only the human's first capture, since the chime compared below is also the
                // first; a later capture would otherwise overwrite the score.
                scoreAtCapture ??= c.Score;
            }
        }

        // CaptureMade is static and outlives this match, so the handler is taken off in the
        // finally block even when the wait fails.
        GameManager.CaptureMade += OnCapture;
        try
        {
            match.TickUntil(() => heard.Any(static h => h.Name == nameof(GameSound.CaptureChime)), 60 * 60);
        }
        finally
        {
            GameManager.CaptureMade -= OnCapture;
        }

        var chime = heard.First(static h => h.Name == nameof(GameSound.CaptureChime));
        Assert.NotNull(scoreAtCapture);
        Assert.True(chime.HumanScore > scoreAtCapture, "the chime rang before the new land counted");
        // The gain is the score when the chime rang less the score when the capture was announced,
        // so this holds only if the land is counted between the two.
        Assert.Equal(SoundManager.CapturePitch(chime.HumanScore - scoreAtCapture.Value), chime.Pitch, 4);

        // the trail that made the loop was announced when it left home
        Assert.Equal(nameof(GameSound.TrailStart), heard[0].Name);
    }

    [Fact]
    public void Kills_death_the_revive_count_down_and_the_star_count_are_heard()
    {
        using var match = MatchWorld.Drawn();
        var heard = Listen(match.World, static () => 0f);
        match.WaitForPlayers();
        var human = match.Human;
        GameManager.KillPlayerInstant(human, match.ReadyBot(), "test");
        match.Tick(6);
        GameManager.KillPlayerInstant(human, match.ReadyBot(), "test");
        Assert.Equal(2, heard.Count(static h => h.Name == nameof(GameSound.KillPop)));

        match.Manager.ReviveWithoutAdvert = true;
        GameManager.KillPlayerInstant(match.ReadyBot(), human, "test");
        Assert.Contains(heard, static h => h.Name == nameof(GameSound.OwnDeath));
        match.Seconds(2.5f);
        // Ticks one second apart fall three times in 2.5 s if the first comes at once (0, 1, 2)
        // and twice if it comes after a second (1, 2), so both counts pass.
        Assert.InRange(heard.Count(static h => h.Name == nameof(GameSound.CountdownTick)), 2, 3);

        // refused: the end panel counts the two kills' stars with climbing pings
        match.TickUntil(() => match.Ui.GameOverShown, 60 * 10);
        var ui = match.Ui;
        // The second condition matters: before any stars are awarded both numbers could be 0 and
        // the wait would end at once.
        match.TickUntil(() => ui.CountedStars.Kill == ui.starsKill && ui.starsKill > 0, 60 * 30);
        var ticks = heard.Where(static h => h.Name == nameof(GameSound.StarTick)).ToList();
        Assert.NotEmpty(ticks);
        // Comparing last with first needs at least two ticks; with one, both would be the same
        // entry and the check would fail.
        Assert.True(ticks[^1].Pitch > ticks[0].Pitch);

        // a first match always beats the best of 0 %: the badge and its fanfare come with the count
        Assert.True(ui.references.bestPercent!.ActiveSelf);
        Assert.Single(heard, static h => h.Name == nameof(GameSound.Fanfare));
    }

    [Fact]
    public void A_rival_cutting_your_land_fever_and_a_revive_are_heard_and_a_bot_s_own_moments_are_not()
    {
        using var match = new MatchWorld("Map_Cube", 7);
        var heard = Listen(match.World, static () => 0f);
        var human = match.Human;
        // Fever and land cuts are forced below, so both sides must be initialised and the human
        // must already have sent land.
        match.TickUntil(() => human.init && human.LastSentZones.Count > 0 && match.Spawner.Players.Any(static p => p && p.IA && p.init));
        var bot = match.ReadyBot();
        heard.Clear();

        // the autopilot may leave home or close a loop meanwhile: those are not what this test listens for
        List<string> Moments() => [.. heard.Select(static h => h.Name).Where(static n => n != nameof(GameSound.TrailStart) && n != nameof(GameSound.CaptureChime))];

        // The same two calls as below with the roles swapped: the bot's fever and the human
        // cutting the bot's land must both stay silent.
        bot.StartFever(1f);
        human.SubstractZone(bot);
        match.Tick();
        Assert.Empty(Moments());

        bot.SubstractZone(human);
        human.StartFever(1f);
        match.Tick();
        // The list is in request order, so the cut must be heard before the fever, as they were
        // called.
        Assert.Equal([nameof(GameSound.LandCut), nameof(GameSound.FeverStart)], Moments());

        human.KillPlayer(false);
        match.Tick();
        human.Respawn();
        match.Tick();
        // Only the last moment is compared, because the death just before may add sounds of its
        // own.
        Assert.Equal(nameof(GameSound.Revive), Moments()[^1]);
    }

    [Fact]
    public void A_match_plays_the_match_tune_in_a_loop()
    {
        using var match = new MatchWorld("Map_Cube", 2);
        var plays = new List<AudioCommand>();
        match.World.Service<AudioService>().Requested += c =>
        {
            if (c.Kind == AudioCommandKind.Play)
            {
                plays.Add(c);
            }
        };
        var sounds = SoundManager.For(match.World)!;
        sounds.PlaysMusic = true;
        // Get makes the tune once and keeps it, so it is ready before the single tick that has to
        // start it.
        MusicContent.Get(GameMusic.Match);
        match.Tick();

        Assert.Equal(GameMusic.Match, sounds.Tune);
        var play = Assert.Single(plays);
        Assert.Equal(nameof(GameMusic.Match), play.Clip!.name);
        Assert.True(play.Loop);
    }
}
