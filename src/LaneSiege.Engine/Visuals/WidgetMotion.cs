using System.Numerics;

namespace LaneSiege.Engine.Visuals;

/// <summary>What one animator state does to a widget: it moves from one offset to another (reference units,
/// added to the widget's own layout) and scales from one size to another, over <see cref="Duration"/> seconds.</summary>
public sealed record WidgetMotion
{
    public float Duration { get; init; } = 0.4f;

    /// <summary>Seconds the widget waits in its start pose before it moves.</summary>
    public float Delay { get; init; }

    public Vector2 FromOffset { get; init; }

    public Vector2 ToOffset { get; init; }

    public Vector2 FromScale { get; init; } = Vector2.One;

    public Vector2 ToScale { get; init; } = Vector2.One;

    public Ease Ease { get; init; } = Ease.Out;

    public MotionLoop Loop { get; init; }

    /// <summary>The widget is shown when the state begins.</summary>
    public bool ShowAtStart { get; init; } = true;

    /// <summary>The widget is hidden once the motion has run (a panel that slid away).</summary>
    public bool HideAtEnd { get; init; }

    /// <summary>A slide in from <paramref name="from"/> to the widget's own place.</summary>
    public static WidgetMotion SlideIn(Vector2 from, float duration = 0.45f) => new() { FromOffset = from, Duration = duration };

    /// <summary>A slide from the widget's own place out to <paramref name="to"/>, hidden at the end.</summary>
    public static WidgetMotion SlideOut(Vector2 to, float duration = 0.45f) =>
        new() { ToOffset = to, Duration = duration, Ease = Ease.InOut, HideAtEnd = true };

    /// <summary>Grows from nothing to full size with a small overshoot.</summary>
    public static WidgetMotion PopIn(float duration = 0.35f) =>
        new() { FromScale = Vector2.Zero, Duration = duration, Ease = Ease.OutBack };

    /// <summary>Bobs by <paramref name="amplitude"/> and back, for as long as the state plays.</summary>
    public static WidgetMotion Bob(Vector2 amplitude, float period = 0.8f) =>
        new() { ToOffset = amplitude, Duration = period / 2f, Ease = Ease.InOut, Loop = MotionLoop.PingPong };

    /// <summary>Breathes between full size and <paramref name="scale"/>, for as long as the state plays.</summary>
    public static WidgetMotion Pulse(float scale = 1.08f, float period = 1f) =>
        new() { ToScale = new Vector2(scale), Duration = period / 2f, Ease = Ease.InOut, Loop = MotionLoop.PingPong };

    /// <summary>The pose at <paramref name="time"/> seconds into the state: offset, scale, and whether it has run.</summary>
    public (Vector2 Offset, Vector2 Scale, bool Done) Sample(float time)
    {
        time = MathF.Max(0f, time - Delay);
        var raw = Duration <= 0f ? 1f : time / Duration;
        var done = Loop == MotionLoop.Once && raw >= 1f;
        if (Loop == MotionLoop.PingPong)
        {
            var cycle = raw % 2f;
            raw = cycle <= 1f ? cycle : 2f - cycle;
        }

        var e = EaseCurves.Evaluate(Ease, raw);
        return (Vector2.Lerp(FromOffset, ToOffset, e), Vector2.Lerp(FromScale, ToScale, e), done);
    }
}
