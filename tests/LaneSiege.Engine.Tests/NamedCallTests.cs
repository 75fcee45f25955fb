/*
 * Checks delayed and repeating calls on behaviours, plus a timer built by hand from frame times.
 * Most tests record the frame number in which a callback ran, so the expected values follow from
 * delay divided by frame length, with the first Step counting as frame 1. Cancelling is tried by
 * name, from inside the callback and through destruction of the object.
 */
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Engine.Tests;

public class NamedCallTests
{
    private sealed class Caller : Behaviour
    {
        public List<(string Name, int Frame)> Calls { get; } = [];

        public void Ping() => Calls.Add(("Ping", Time.FrameCount));

        public void Pong() => Calls.Add(("Pong", Time.FrameCount));
    }

    [Fact]
    public void Later_invoke_does_not_cancel_earlier_and_cancel_by_name_removes_both()
    {
        var host = Host.Create(0.1f);
        var c = host.Spawn<Caller>();
        c.Invoke(c.Ping, 0.2f);
        c.Invoke(c.Ping, 0.4f);
        c.Invoke(c.Pong, 0.3f);
        // With frames of 0.1 s, delays of 0.2, 0.3 and 0.4 s come due in frames 2, 3 and 4. The
        // second round starts after frame 5, so its 0.3 s call lands in frame 8.
        host.Step(5);
        Assert.Equal([("Ping", 2), ("Pong", 3), ("Ping", 4)], c.Calls);

        c.Calls.Clear();
        c.Invoke(c.Ping, 0.2f);
        c.Invoke(c.Ping, 0.3f);
        c.Invoke(c.Pong, 0.3f);
        Assert.True(c.IsInvoking("Ping"));
        c.CancelInvoke("Ping");
        Assert.False(c.IsInvoking("Ping"));
        host.Step(5);
        Assert.Equal([("Pong", 8)], c.Calls);
    }

    [Theory]
    [InlineData(0.1f, 1.0f, 0.5f, 3.0f, new[] { 10, 15, 20, 25, 30 })]
    [InlineData(0.1f, 0.0f, 1.0f, 2.05f, new[] { 1, 10, 20 })]
    [InlineData(0.3f, 0.0f, 0.2f, 0.9f, new[] { 1, 1, 2, 2, 3 })] // catches up within a long frame
    public void Repeating_runs_first_after_delay_then_every_interval(float dt, float delay, float interval, float runFor, int[] frames)
    {
        var host = Host.Create(dt);
        var c = host.Spawn<Caller>();
        c.InvokeRepeating(c.Ping, delay, interval);
        // In the third row the calls are due at 0, 0.2, 0.4, 0.6 and 0.8 s, while frames end at
        // 0.3, 0.6 and 0.9 s, giving frames 1, 1, 2, 2, 3. A zero delay still waits for the first
        // frame.
        host.RunFor(runFor);
        Assert.Equal(frames, c.Calls.Select(x => x.Frame));
    }

    [Fact]
    public void Cancel_inside_the_callback_stops_a_repeat()
    {
        var host = Host.Create(0.1f);
        var c = host.Spawn<SelfCancel>();
        host.Step(20);
        Assert.Equal(3, c.Count);
        Assert.False(c.IsInvoking());
    }

    private sealed class SelfCancel : Behaviour
    {
        public int Count;

        protected override void Start() => InvokeRepeating(Tick, 0.1f, 0.1f);

        private void Tick()
        {
            // The repeat would otherwise continue through the 20 frames; the name passed must
            // match the method given to InvokeRepeating.
            if (++Count == 3) CancelInvoke(nameof(Tick));
        }
    }

    [Fact]
    public void Frame_time_accumulator_acts_slightly_later_than_each_second()
    {
        var host = Host.Create();
        var acc = host.Spawn<Accumulator>();
        host.Step(30 * 10);
        // Each step waits until more than one second has piled up: never fewer than 30 frames of 1/30 s.
        Assert.InRange(acc.Frames.Count, 9, 10);
        var gaps = acc.Frames.Zip(acc.Frames.Skip(1), (a, b) => b - a);
        Assert.All(gaps, g => Assert.InRange(g, 30, 31));
    }

    private sealed class Accumulator : Behaviour
    {
        private float _timer;

        public List<int> Frames { get; } = [];

        protected override void Update()
        {
            _timer += Time.DeltaTime;
            if (_timer > 1f)
            {
                // Resetting to zero drops the overshoot instead of carrying it over, so every
                // cycle takes 30 or 31 frames and 300 frames hold nine or ten.
                _timer = 0;
                Frames.Add(Time.FrameCount);
            }
        }
    }

    [Fact]
    public void Calls_of_a_destroyed_behaviour_never_run()
    {
        var host = Host.Create(0.1f);
        var c = host.Spawn<Caller>();
        c.InvokeRepeating(c.Ping, 0.1f, 0.1f);
        host.Step(2);
        host.Destroy(c.Object);
        host.Step(5);
        Assert.Equal(3, c.Calls.Count); // the frame of the destroy still runs its calls
    }
}
