/*
 * Checks the live ranking: its order, the text of its rows, their sideways shift and the extra row
 * for a human player who ranks too low. The constructor builds a ranking by hand with three rows
 * and one hidden extra row, without a match. Each test adds players to the ranking's list, calls
 * UpdateRanking and reads the rows; since the list persists between updates, some tests change it
 * and update again.
 */
using PlanetTurf.Hud;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Tests.Match;

namespace PlanetTurf.Tests.Hud;

public sealed class RankingTests : IDisposable
{
    private readonly World _world = new();
    private readonly UIRealTimeRanking _ranking;

    public RankingTests()
    {
        _world.MakeCurrent();
        var canvas = Ui.Canvas("Test");
        _ranking = canvas.SceneObject.AddComponent<UIRealTimeRanking>();
        _ranking.rankingElements = [.. Enumerable.Range(0, 3).Select(i => UIRealTimeRankingElement.Build(canvas.Transform, "Row" + i, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 40f)))];
        _ranking.localPlayerElement = UIRealTimeRankingElement.Build(canvas.Transform, "Local", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 40f));
        // Half the ratio of the ordinary rows, which shows in the smaller shift expected of this
        // row.
        _ranking.localPlayerElement.gameRatio = 0.5f;
        _ranking.localPlayerElement.SceneObject.SetActive(false);
    }

    public void Dispose() => WorldCleanup.DestroyAll(_world);

    /// <summary>
    /// Returns the entry that the ranking itself holds, so a test can change its points later and
    /// update again.
    /// </summary>
    private UIRealTimeRanking.GameRank Add(string name, float points, bool local = false)
    {
        var rank = new UIRealTimeRanking.GameRank { pseudo = name, points = points, isLocalPlayer = local };
        _ranking.gameRanks.Add(rank);
        return rank;
    }

    /// <summary>
    /// Hidden rows are left out, so comparing the result also checks how many rows are shown.
    /// </summary>
    private string[] Texts() => [.. _ranking.rankingElements.Where(static e => e.Shown).Select(static e => e.Text)];

    [Fact]
    public void Rows_read_position_dash_coverage_and_name_highest_first()
    {
        Add("Bolt", 0.052f);
        Add("Ada", 0.235f);
        Add("Kim", 0.1f);
        // The fourth player has no row: there are three, and Zed is not the human player.
        Add("Zed", 0.01f);

        _ranking.UpdateRanking();

        Assert.Equal(["1-23.5% Ada", "2-10.0% Kim", "3-5.2% Bolt"], Texts());
    }

    [Fact]
    public void Before_anybody_owns_anything_rows_keep_the_order_players_came_in_and_shift_from_minus_30()
    {
        Add("First", 0f);
        Add("Second", 0f);

        _ranking.UpdateRanking();

        Assert.Equal(["1-0.0% First", "2-0.0% Second"], Texts());
        // With a top score of 0 there is nothing to divide by; the shift must be the plain -30 and
        // not an invalid number.
        Assert.Equal(-30f, _ranking.rankingElements[0].AnchoredX, 3);
        Assert.Equal(-30f, _ranking.rankingElements[1].AnchoredX, 3);
        Assert.False(_ranking.rankingElements[2].Shown);
    }

    [Fact]
    public void Equal_coverage_keeps_the_earlier_place()
    {
        var a = Add("A", 0.1f);
        var b = Add("B", 0.2f);
        // The first update settles the order as B, A. Only then does A draw level, so A must stay
        // second although it was added first.
        _ranking.UpdateRanking();
        a.points = 0.2f;

        _ranking.UpdateRanking();

        Assert.Equal(["1-20.0% B", "2-20.0% A"], Texts());
    }

    /// <summary>
    /// Row 1: 0.2 / 0.4 - 0.1 = 0.4, and 0.4 of the way from -30 to -60 is -42. Row 2: 0.125 - 0.2
    /// is below 0 and is clamped, which gives -30.
    /// </summary>
    [Theory]
    // offset = points / top - 0.1 i; x = lerp(-30, -60, offset) with the rows' ratio of 1
    [InlineData(0, 0.4f, -60f)]
    [InlineData(1, 0.2f, -42f)]
    [InlineData(2, 0.05f, -30f)]
    public void The_leader_sits_at_minus_60_and_trailing_rows_shift_less(int row, float points, float expectedX)
    {
        Add("L", 0.4f);
        Add("M", 0.2f);
        Add("N", 0.05f);

        _ranking.UpdateRanking();

        // Ties the case to its player: the entry at this place in the list must be the one whose
        // shift is expected.
        Assert.Equal(points, _ranking.gameRanks[row].points);
        Assert.Equal(expectedX, _ranking.rankingElements[row].AnchoredX, 3);
    }

    [Fact]
    public void The_human_player_below_the_rows_gets_the_extra_row_with_its_true_position()
    {
        Add("A", 0.4f);
        Add("B", 0.3f);
        Add("C", 0.2f);
        Add("D", 0.15f);
        // Fifth of five with three rows; the extra row must show 5, the true place, and not 4, the
        // next row.
        Add("Me", 0.1f, local: true);

        _ranking.UpdateRanking();

        var local = _ranking.localPlayerElement!;
        Assert.True(local.Shown);
        Assert.Equal("5-10.0% Me", local.Text);
        // its own ratio of 0.5: lerp(-20, -35, 0.25 - 0.4) clamps to -20
        Assert.Equal(-20f, local.AnchoredX, 3);
    }

    [Fact]
    public void The_extra_row_hides_once_the_human_player_climbs_into_the_rows()
    {
        Add("A", 0.4f);
        Add("B", 0.3f);
        Add("C", 0.2f);
        var me = Add("Me", 0.1f, local: true);
        _ranking.UpdateRanking();
        Assert.True(_ranking.localPlayerElement!.Shown);

        // 0.35 lies between A and B, so the human moves from fourth to second and gets an ordinary
        // row.
        me.points = 0.35f;
        _ranking.UpdateRanking();

        Assert.False(_ranking.localPlayerElement.Shown);
        Assert.Equal("2-35.0% Me", _ranking.rankingElements[1].Text);
    }

    [Fact]
    public void A_removed_player_is_gone_from_the_rows_at_the_next_update()
    {
        Add("A", 0.4f);
        Add("B", 0.3f);
        _ranking.UpdateRanking();

        // The players were added from highest to lowest, so index 0 is A.
        _ranking.gameRanks.RemoveAt(0);
        _ranking.UpdateRanking();

        // B moves up to place 1, and the row it leaves is hidden.
        Assert.Equal(["1-30.0% B"], Texts());
    }
}
