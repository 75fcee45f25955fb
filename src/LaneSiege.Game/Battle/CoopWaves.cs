using LaneSiege.Engine.Maths;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The rules of the coop waves: how many units each of the 40 waves sends down the middle and down each
/// side lane, the random kinds (0 to 4; the sixth attacker never comes), and the wave units' health factor
/// and money.
/// </summary>
public static class CoopWaves
{
    public const int WaveCount = 40;

    /// <summary>Unit kinds drawn: 0 to 4.</summary>
    public const int KindsDrawn = 5;

    /// <summary>Seconds between two ticks of a wave.</summary>
    public const float TickSeconds = 1.5f;

    /// <summary>Money a coop wave unit gives when killed.</summary>
    public const int MoneyDrop = 10;

    /// <summary>Level of every attacker unit of a coop match.</summary>
    public const int UnitLevel = 6;

    /// <summary>Spawn points within this distance of a unit give it its lane.</summary>
    public const float LaneReach = 2f;

    /// <summary>Units of wave <paramref name="wave"/> (1 to 40) on the middle lane.</summary>
    public static int MiddleCount(int wave) => Math.Min(wave, 20);

    /// <summary>Units of wave <paramref name="wave"/> on each side lane.</summary>
    public static int SideCount(int wave) => Math.Max(0, wave < 10 ? wave - 2 : wave < 20 ? wave - 5 : 15);

    /// <summary>Health factor of a unit that starts while the wave number is <paramref name="wave"/>.</summary>
    public static float HealthFactor(int wave) => wave switch
    {
        < 6 => 2f,
        <= 10 => 3f,
        <= 15 => 4f,
        <= 20 => 5f,
        <= 30 => 6f,
        _ => 8f,
    };

    /// <summary>The 40 waves' kinds for the middle lane and for both side lanes, drawn from <paramref name="random"/>.</summary>
    public static (Pattern[] Middle, Pattern[] Sides) FillRandom(IRandomSource random)
    {
        var middle = new Pattern[WaveCount];
        var sides = new Pattern[WaveCount];
        for (var w = 1; w <= WaveCount; w++)
        {
            var m = MiddleCount(w);
            var s = SideCount(w);
            var mid = new int[m];
            var side = new int[s];
            for (var j = 0; j < m; j++)
            {
                mid[j] = random.Range(0, KindsDrawn);
                if (j < s)
                    side[j] = random.Range(0, KindsDrawn);
            }

            middle[w - 1] = new Pattern(mid);
            sides[w - 1] = new Pattern(side);
        }

        return (middle, sides);
    }
}
