namespace LaneSiege.Engine.Scenes;

/// <summary>An asynchronous scene load. <see cref="Progress"/> climbs from 0 to 0.9 while loading; once
/// <see cref="AllowSceneActivation"/> is true the scene replaces the current one at the start of a frame, and then
/// <see cref="IsDone"/> is true with progress 1. Yield it from a routine to wait for it.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, int frames)
    {
        BuildIndex = buildIndex;
        FramesLeft = Math.Max(1, frames);
        TotalFrames = FramesLeft;
    }

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 until set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLeft;
    internal int TotalFrames;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
