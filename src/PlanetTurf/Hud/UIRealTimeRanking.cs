/*
 * Keeps a list of players sorted by coverage and writes it into a fixed set of rows. AddPlayer and
 * UpdateScore store a character's data in its GameRank and then call UpdateRanking, which sorts
 * the list and redraws the rows. UIManager reads Leader after such an update to decide who wears
 * the crown, so the order of the list matters beyond the display.
 */
using System.Globalization;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Hud;

/// <summary>
/// The live leaderboard: rows for the leading players by coverage, and an extra row for the human player
/// when it stands below them. Fed by the score display; there is no timer.
/// </summary>
public sealed class UIRealTimeRanking : Component
{
    public UIRealTimeRankingElement[] rankingElements = [];
    public UIRealTimeRankingElement? localPlayerElement;
    /// <summary>
    /// Highest points first after each UpdateRanking; an entry's index is its position in the
    /// ranking.
    /// </summary>
    public readonly List<GameRank> gameRanks = [];

    private readonly List<GameRank> _sortBuffer = [];

    public void AddPlayer(Character? character)
    {
        // A character without a skin is not listed, as the row's colours come from it.
        if (character is null || !character || character.ColorItem is not { } skin)
        {
            return;
        }

        gameRanks.Add(new GameRank
        {
            character = character,
            pseudo = character.Pseudo,
            textColor = skin.UIColor,
            shadowColor = skin.ShadowColor,
            lightColor = skin.MainColor,
            isLocalPlayer = !character.IA,
        });
        UpdateScore(character);
    }

    public void UpdateScore(Character? character)
    {
        foreach (var rank in gameRanks)
        {
            if (rank.character is not null && rank.character == character)
            {
                // Points are a copy, so a changed Score shows up here only through this method.
                rank.points = character!.Score;
                break;
            }
        }

        UpdateRanking();
    }

    public void RemovePlayer(Character? character)
    {
        for (var i = 0; i < gameRanks.Count; i++)
        {
            if (gameRanks[i].character == character)
            {
                // Leaves the rows as they are; they follow at the next UpdateRanking.
                gameRanks.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The leader, or none before anybody joined.</summary>
    public GameRank? Leader => gameRanks.Count > 0 ? gameRanks[0] : null;

    public void UpdateRanking()
    {
        StableSortByPoints();
        var top = gameRanks.Count > 0 ? gameRanks[0].points : 0f;
        // Before anyone has scored, top is 0; using 1 instead keeps the divisions below from
        // giving NaN.
        if (top < float.Epsilon)
        {
            top = 1f;
        }

        var localShown = false;
        for (var i = 0; i < rankingElements.Length; i++)
        {
            var row = rankingElements[i];
            if (i >= gameRanks.Count)
            {
                row.SceneObject.SetActive(false);
                continue;
            }

            var rank = gameRanks[i];
            row.SceneObject.SetActive(true);
            row.gameRatio = 1f;
            row.SetColor(rank.textColor, rank.shadowColor, rank.lightColor);
            row.SetText(RowText(i, rank));
            // With a leader at 0.4 and a second player at 0.2, the offsets are 1 - 0 = 1 and 0.5 -
            // 0.1 = 0.4, which SetOffset turns into X -60 and -42.
            row.SetOffset((rank.points / top) - (0.1f * i));
            localShown |= rank.isLocalPlayer;
        }

        if (localPlayerElement is null)
        {
            return;
        }

        if (localShown)
        {
            localPlayerElement.SceneObject.SetActive(false);
            return;
        }

        // Searches the whole list, so the extra row shows the human's true position, such as "7-"
        // for index 6.
        var j = gameRanks.FindIndex(static r => r.isLocalPlayer);
        if (j < 0)
        {
            return;
        }

        var local = gameRanks[j];
        localPlayerElement.SceneObject.SetActive(true);
        localPlayerElement.SetColor(local.textColor, local.shadowColor, local.lightColor);
        localPlayerElement.SetText(RowText(j, local));
        // Far down the list this goes negative, as in 0.2 - 0.9 = -0.7, and SetOffset's Lerp
        // clamps it to 0.
        localPlayerElement.SetOffset((local.points / top) - (0.1f * j));
    }

    /// <summary>"1-23.5% name": position, dash, coverage with one decimal, "% " and the name.</summary>
    public static string RowText(int index, GameRank rank) =>
        (index + 1).ToString(CultureInfo.InvariantCulture) + "-" + (rank.points * 100f).ToString("F1", CultureInfo.InvariantCulture) + "% " + rank.pseudo;

    // Insertion sort: stable, and the list is nearly sorted after one score change.
    private void StableSortByPoints()
    {
        _sortBuffer.Clear();
        _sortBuffer.AddRange(gameRanks);
        for (var i = 1; i < _sortBuffer.Count; i++)
        {
            var item = _sortBuffer[i];
            var j = i - 1;
            // The strict comparison leaves ties in their earlier order, so a player who merely
            // equals the leader does not take the crown.
            while (j >= 0 && _sortBuffer[j].points < item.points)
            {
                _sortBuffer[j + 1] = _sortBuffer[j];
                j--;
            }

            _sortBuffer[j + 1] = item;
        }

        gameRanks.Clear();
        gameRanks.AddRange(_sortBuffer);
    }

    /// <summary>One listed player.</summary>
    public sealed class GameRank
    {
        public Character? character;
        /// <summary>
        /// Coverage as a fraction; RowText multiplies it by 100.
        /// </summary>
        public float points;
        public string pseudo = "";
        public Color textColor = Color.White;
        public Color shadowColor = Color.Black;
        public Color lightColor = Color.White;
        public bool isLocalPlayer;
    }
}
