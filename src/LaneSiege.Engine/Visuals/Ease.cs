namespace LaneSiege.Engine.Visuals;

/// <summary>Easing curves for tweens: a progress 0..1 in, an eased value out (0 at 0, 1 at 1).</summary>
public enum Ease
{
    Linear,
    /// <summary>Fast start, soft landing (cubic).</summary>
    Out,
    /// <summary>Soft start and landing.</summary>
    InOut,
    /// <summary>Overshoots a little and settles: for things that pop in.</summary>
    OutBack,
}
