using System.Numerics;
using System.Runtime.InteropServices;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>
/// A unit's turns toward its next waypoint: each arrival turns it over half a second, its back to the
/// waypoint as the models face. A frame steps every turn started in an earlier frame, oldest first. Kept as data
/// so that an arrival starts no step routine.
/// </summary>
internal sealed class WaypointTurns
{
    /// <summary>Seconds a turn lasts.</summary>
    public const float Duration = 0.5f;

    // Room for overlapping turns from the start, so that arrivals in mid-match grow nothing.
    private readonly List<Turn> _turns = new(2);

    private struct Turn
    {
        public float T;
        public int Frame;
    }

    /// <summary>Turns still running.</summary>
    public int Count => _turns.Count;

    public void Clear() => _turns.Clear();

    /// <summary>A turn started in frame <paramref name="frame"/>: its first step at once, the next ones from the next frame on.</summary>
    public void Start(int frame, float deltaTime, Transform unit, Transform? target)
    {
        var turn = new Turn { Frame = frame };
        Step(ref turn, deltaTime, unit, target);
        _turns.Add(turn);
    }

    /// <summary>One step of every turn started before <paramref name="frame"/>; finished ones leave.</summary>
    public void Step(int frame, float deltaTime, Transform unit, Transform? target)
    {
        var turns = CollectionsMarshal.AsSpan(_turns);
        var kept = 0;
        for (var i = 0; i < turns.Length; i++)
        {
            ref var turn = ref turns[i];
            if (turn.Frame == frame || Step(ref turn, deltaTime, unit, target))
                turns[kept++] = turn;
        }

        _turns.RemoveRange(kept, _turns.Count - kept);
    }

    // False once the turn has run its time (that step turns nothing).
    private static bool Step(ref Turn turn, float deltaTime, Transform unit, Transform? target)
    {
        if (turn.T >= Duration)
            return false;
        turn.T += deltaTime;
        if (target is not null && !target.Object.IsDestroyed)
        {
            var away = unit.Position - target.Position;
            if (away.LengthSquared() > 1e-8f)
            {
                var heading = Rotations.Heading(Rotations.LookRotation(away, VectorMath.Up));
                unit.Rotation = Quaternion.Slerp(unit.Rotation, heading, MathF.Min(1f, turn.T));
            }
        }

        return true;
    }
}
