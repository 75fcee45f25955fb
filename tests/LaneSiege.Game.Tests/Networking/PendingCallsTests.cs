/*
 * Drives one PendingCalls through adding, ageing, taking and removing with times given by hand.
 * The steps share that one queue, so each assertion relies on what the earlier ones left waiting.
 */
using LaneSiege.Networking;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Tests.Networking;

public sealed class PendingCallsTests
{
    private static RemoteCallMessage Call(int view, string method) => new(view, method, 1, []);

    [Fact]
    public void Calls_wait_per_view_in_arrival_order_until_taken_removed_or_older_than_the_timeout()
    {
        var pending = new PendingCalls(timeout: 10);
        Assert.Null(pending.TakeFor(7));
        pending.Add(Call(7, "a"), now: 0);
        pending.Add(Call(8, "x"), now: 1);
        pending.Add(Call(7, "b"), now: 2);
        pending.Add(Call(9, "y"), now: 3);

        // Exactly the timeout old is still kept; older goes.
        pending.DropStale(now: 11);
        // At 11, "a" from 0 is 11 old and past the timeout of 10, while "b" from 2 is only 9 old.
        // Taking empties the view's queue, so the next take gives null.
        Assert.Equal(["b"], pending.TakeFor(7)!.Select(c => c.Method));
        Assert.Null(pending.TakeFor(7));

        pending.RemoveFor(8);
        Assert.Null(pending.TakeFor(8));
        Assert.Equal(["y"], pending.TakeFor(9)!.Select(c => c.Method));

        pending.Add(Call(7, "c"), now: 12);
        pending.Add(Call(7, "d"), now: 12);
        Assert.Equal(["c", "d"], pending.TakeFor(7)!.Select(c => c.Method));
        pending.Add(Call(7, "e"), now: 12);
        pending.Clear();
        Assert.Null(pending.TakeFor(7));
    }
}
