namespace LaneSiege.Engine.Timing;

/// <summary>Yield from a step routine to resume once the task has completed (in any way). Never blocks.</summary>
public sealed class WaitForTask(Task task)
{
    public Task Task { get; } = task;
}
