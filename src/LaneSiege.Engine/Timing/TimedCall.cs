using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Timing;

/// <summary>One pending named call; pooled by the <see cref="Scheduler"/>.</summary>
internal sealed class TimedCall
{
    public Behaviour? Owner;
    public Action? Method;
    private string? _name;
    public double Due;
    public double Interval;
    public long Seq;
    public bool Cancelled;

    // Neighbours among the owner's pending calls (see Behaviour.FirstCall).
    public TimedCall? PrevOfOwner;
    public TimedCall? NextOfOwner;

    public bool Repeats => Interval >= 0;

    /// <summary>The method's name, looked up only when a cancel or a check by name needs it: the lookup goes
    /// through reflection, and most calls are scheduled and run without ever being asked.</summary>
    public string Name => _name ??= Method?.Method.Name ?? "";

    public void Set(Behaviour? owner, Action? method)
    {
        Owner = owner;
        Method = method;
        _name = null;
    }
}
