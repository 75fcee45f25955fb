namespace LaneSiege.Engine.Visuals;

/// <summary>How a tween goes on once its duration has passed.</summary>
public enum MotionLoop
{
    /// <summary>Stops at its end pose.</summary>
    Once,
    /// <summary>Runs back and forth for as long as its state plays.</summary>
    PingPong,
}
