/*
 * Pins down the frame in which a routine resumes after each kind of wait, and what ends it early.
 * Runner gives the routines a host and a log, and the Steps iterator writes the frame count
 * whenever it runs. A test starts a routine, steps the host a known number of frames and compares
 * the log.
 */
using System.Collections;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Engine.Tests;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Log { get; } = [];
    }

    private static IEnumerator Steps(Runner r, Func<object?> wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            r.Log.Add($"step{i}@{r.Host.Time.FrameCount}");
            // Calls the delegate on each pass, so every wait gets a fresh object that starts
            // counting from this resumption.
            yield return wait();
        }
        r.Log.Add($"end@{r.Host.Time.FrameCount}");
    }

    /// <summary>
    /// With frames of 0.1 s, a wait of 0.25 s is over on the third frame, hence 3, 6 and 9.
    /// </summary>
    public static TheoryData<string, Func<object?>, string[]> Waits => new()
    {
        { "frame", () => null, ["step0@0", "step1@1", "step2@2", "end@3"] },
        { "seconds", () => new WaitSeconds(0.25f), ["step0@0", "step1@3", "step2@6", "end@9"] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Routine_resumes_after_each_wait(string name, Func<object?> wait, string[] expected)
    {
        // The name only labels the case, and the discard marks it as used.
        _ = name;
        var host = Host.Create(0.1f);
        var r = host.Spawn<Runner>();
        r.StartRoutine(Steps(r, wait, 3));
        host.Step(12);
        Assert.Equal(expected, r.Log);
    }

    [Fact]
    public void Wait_until_and_wait_for_task_resume_once_ready()
    {
        var host = Host.Create();
        var r = host.Spawn<Runner>();
        var flag = false;
        var tcs = new TaskCompletionSource();
        r.StartRoutine(Seq());
        host.Step(3);
        Assert.Equal(["a"], r.Log);
        flag = true;
        host.Step();
        Assert.Equal(["a", "b"], r.Log);
        host.Step(3);
        tcs.SetResult();
        host.Step();
        Assert.Equal(["a", "b", "c"], r.Log);

        IEnumerator Seq()
        {
            r.Log.Add("a");
            yield return new WaitUntil(() => flag);
            r.Log.Add("b");
            yield return new WaitForTask(tcs.Task);
            r.Log.Add("c");
        }
    }

    [Fact]
    public void Stopped_and_deactivated_routines_do_not_resume()
    {
        var host = Host.Create(0.1f);
        var r = host.Spawn<Runner>();
        var h1 = r.StartRoutine(Steps(r, () => null, 10));
        host.Step(2);
        r.StopRoutine(h1);
        Assert.False(h1.IsRunning);
        host.Step(3);
        // StartRoutine ran step0 itself and two frames added one entry each; the three frames
        // after the stop add none.
        Assert.Equal(3, r.Log.Count);

        var h2 = r.StartRoutine(Steps(r, () => null, 10));
        r.Object.SetActive(false);
        host.Step(3);
        Assert.False(h2.IsRunning);
        // The fourth entry comes from StartRoutine, before the deactivation ended the routine.
        Assert.Equal(4, r.Log.Count);
    }

    [Fact]
    public void Nested_routine_runs_inline()
    {
        var host = Host.Create();
        var r = host.Spawn<Runner>();
        r.StartRoutine(Outer());
        host.Step(5);
        // The equal frame numbers on end and after show that the outer routine goes on without
        // losing a frame.
        Assert.Equal(["outer", "step0@0", "step1@1", "end@2", "after@2"], r.Log);

        IEnumerator Outer()
        {
            r.Log.Add("outer");
            yield return Steps(r, () => null, 2);
            r.Log.Add($"after@{r.Host.Time.FrameCount}");
        }
    }
}
