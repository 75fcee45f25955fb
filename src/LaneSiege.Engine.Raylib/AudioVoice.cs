using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>What the sound device plays for one audio source: its own alias of the clip, and what it last saw of the source.</summary>
internal sealed class AudioVoice
{
    public string Clip { get; set; } = "";

    public Sound? Sound { get; set; }

    /// <summary>The source's play count when last followed; a higher one means Play was called again.</summary>
    public int PlayCount { get; set; }

    /// <summary>The frame in which the source was last listed.</summary>
    public int SeenFrame { get; set; }
}
