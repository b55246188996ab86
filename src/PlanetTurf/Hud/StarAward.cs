namespace PlanetTurf.Hud;

/// <summary>The stars of a finished match on a main planet, and the end panel's counting step.</summary>
public readonly record struct StarAward(int Percent, int Kill, int Best)
{
    public int Total => Percent + Kill + Best;

    /// <summary>
    /// Coverage stars from the whole coverage, or only from the part beyond the saved best when the match
    /// started from the best; kill stars per kill; both scaled by the planet's factor and rounded half to even.
    /// </summary>
    public static StarAward Compute(float planetFactor, float percentForce, float killForce, float newScore, int kills, bool startFromBest, float savedBest)
    {
        var covered = startFromBest ? MathF.Max(0f, newScore - savedBest) : newScore;
        var percent = planetFactor * percentForce * covered;
        var kill = planetFactor * kills * killForce;
        return new StarAward((int)MathF.Round(percent, MidpointRounding.ToEven), (int)MathF.Round(kill, MidpointRounding.ToEven), 0);
    }

    /// <summary>One counting step: <paramref name="collect"/> climbs toward <paramref name="stars"/> by <paramref name="speed"/>, <paramref name="total"/> with it.</summary>
    public static void AddStars(ref int collect, int stars, ref int total, int speed)
    {
        if (stars - speed >= collect)
        {
            collect += speed;
            total += speed;
        }
        else if (collect < stars)
        {
            total += stars - collect;
            collect = stars;
        }
    }
}
