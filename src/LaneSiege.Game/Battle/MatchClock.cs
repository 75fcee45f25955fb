namespace LaneSiege.Game.Battle;

/// <summary>
/// The match clock: 201 seconds, of which the first tick waits <see cref="WaitSec"/> whole seconds after the
/// start. Each step adds the frame's time and acts when the accumulator has passed one second, so its
/// seconds take slightly more than a second. Below 130 the upgrade phase is on.
/// </summary>
public sealed class MatchClock
{
    /// <summary>Seconds on the clock at the start.</summary>
    public const int StartSeconds = 201;

    /// <summary>Below this the attacker may upgrade.</summary>
    public const int UpgradePhaseBelow = 130;

    /// <summary>The match clock in seconds.</summary>
    public int SecI { get; set; } = StartSeconds;

    /// <summary>Seconds the clock waits after the start before counting.</summary>
    public int WaitSec { get; set; } = 5;

    /// <summary>Second accumulator.</summary>
    public float Timer { get; set; }

    /// <summary>Whether the clock has run out.</summary>
    public bool IsOver => SecI <= 0;

    /// <summary>One frame of the running clock; answers what the whole second that passed did, if one did.</summary>
    public ClockTick Step(float deltaTime)
    {
        var tick = ClockTick.None;
        if (Timer > 1f)
        {
            Timer = 0f;
            if (WaitSec > 0)
            {
                WaitSec--;
                tick = ClockTick.Waited;
            }
            else
            {
                tick = SecI < UpgradePhaseBelow ? ClockTick.CountedInUpgradePhase : ClockTick.Counted;
                SecI--;
            }
        }

        Timer += deltaTime;
        return tick;
    }
}
