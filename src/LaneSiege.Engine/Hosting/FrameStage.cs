namespace LaneSiege.Engine.Hosting;

/// <summary>The stages of one <see cref="GameHost.Step()"/>, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>Scene loads and the starts of new behaviours.</summary>
    Starts,

    /// <summary>Input and UI event routing.</summary>
    Input,

    Update,

    /// <summary>Due named calls.</summary>
    NamedCalls,

    /// <summary>Step routines.</summary>
    Routines,

    LateUpdate,

    /// <summary>Particles and animators.</summary>
    Visuals,

    /// <summary>Trigger checks.</summary>
    Triggers,

    /// <summary>Pending destroys and the frame's end (list compaction, preference save).</summary>
    Destroys,
}
