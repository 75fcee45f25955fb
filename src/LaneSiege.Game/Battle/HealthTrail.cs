using System.Runtime.InteropServices;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The white bar behind a unit's health bar: after each hit it runs from the health before the hit to the
/// health after it in half a second. Each hit runs a trail of its own; a frame steps every trail started in an
/// earlier frame, oldest first, so the newest one shows. Kept as data so that a hit starts no step routine.
/// </summary>
internal sealed class HealthTrail
{
    // Room from the start for the hits of half a second under heavy fire (a trail lasts that long), so that hits in
    // mid-match grow nothing: a crowd's units come and go, and each new one would grow its own list again.
    private readonly List<Trail> _trails = new(16);

    private struct Trail
    {
        public float From;
        public float To;
        public float T;
        public int Frame;
    }

    /// <summary>Trails still running.</summary>
    public int Count => _trails.Count;

    public void Clear() => _trails.Clear();

    /// <summary>A hit by <paramref name="damage"/> from <paramref name="health"/> in frame <paramref name="frame"/>:
    /// its first step shows at once, the next ones from the next frame on.</summary>
    public void Start(float health, float damage, int frame, float deltaTime, Image? bar, float fullHealth)
    {
        var trail = new Trail { From = health, To = health - damage, Frame = frame };
        Step(ref trail, deltaTime, bar, fullHealth);
        _trails.Add(trail);
    }

    /// <summary>One step of every trail started before <paramref name="frame"/>; finished ones leave.</summary>
    public void Step(int frame, float deltaTime, Image? bar, float fullHealth)
    {
        var trails = CollectionsMarshal.AsSpan(_trails);
        var kept = 0;
        for (var i = 0; i < trails.Length; i++)
        {
            ref var trail = ref trails[i];
            if (trail.Frame == frame || Step(ref trail, deltaTime, bar, fullHealth))
                trails[kept++] = trail;
        }

        _trails.RemoveRange(kept, _trails.Count - kept);
    }

    // False once the trail has set the bar to where it ends.
    private static bool Step(ref Trail trail, float deltaTime, Image? bar, float fullHealth)
    {
        if (trail.T <= 1f)
        {
            if (bar is not null)
                bar.FillAmount = (trail.From + ((trail.To - trail.From) * trail.T)) / fullHealth;
            trail.T += 2f * deltaTime;
            return true;
        }

        if (bar is not null)
            bar.FillAmount = trail.To / fullHealth;
        return false;
    }
}
