namespace LaneSiege.Engine;

/// <summary>One pending named call; pooled by the <see cref="Scheduler"/>.</summary>
internal sealed class TimedCall
{
    public Behaviour? Owner;
    public Action? Method;
    public string Name = "";
    public double Due;
    public double Interval;
    public long Seq;
    public bool Cancelled;

    public bool Repeats => Interval >= 0;
}
