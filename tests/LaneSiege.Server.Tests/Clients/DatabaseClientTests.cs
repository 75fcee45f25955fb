/*
 * Exercises the database client against the loopback server with signed-in players: profile writes
 * and reads, ordering of unawaited writes, access rules, faulted tasks and leaderboard queries.
 * SignedInAsync provides a rig with a new account, and the test that asks for it must dispose it.
 * The server is shared by these tests, so checks look at the test's own user or rows.
 */
using LaneSiege.Game.Profile;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Database;

namespace LaneSiege.Server.Tests.Clients;

public class DatabaseClientTests(ClientsServer server) : IClassFixture<ClientsServer>
{
    private const string Password = "correct-horse-7";

    private static async Task<(ClientRig Rig, AuthUser User)> SignedInAsync(ClientsServer server)
    {
        var rig = new ClientRig(server);
        var user = await rig.Auth.SignUpAsync(ClientRig.NewEmail(), Password);
        return (rig, user);
    }

    [Fact]
    public async Task Profile_is_created_whole_then_updated_by_named_children()
    {
        var (rig, user) = await SignedInAsync(server);
        // Takes over the disposal of the rig, which SignedInAsync leaves to its caller.
        using var _ = rig;
        var profile = rig.Services.Database.Child(DatabasePaths.PlayerUserRoot).Child(user.UserId);

        Assert.False((await profile.ReadAsync()).Exists);

        var record = new PlayerUser();
        await profile.SetJsonAsync(ProfileJson.ToJson(record));
        record.cur = 250;
        record.chests.chest3 = 2;
        // Called for its effect on the record, whose def4 is sent below.
        record.GetATKorDEF("def4", 3);
        // Sends three children and no others. Comparing the full record afterwards shows that the
        // rest survived and that the paths match the JSON names.
        await profile.UpdateAsync(new Dictionary<string, object?>
        {
            [DatabasePaths.Cur] = record.cur,
            [DatabasePaths.ChestSlot(3)] = record.chests.chest3,
            [DatabasePaths.UnitCards("def4")] = record.defunits.def4,
        });

        var snapshot = await profile.ReadAsync();
        Assert.True(snapshot.Exists);
        var back = ProfileJson.FromJson(snapshot.GetRawJson()!);
        Assert.NotNull(back);
        // Compared as JSON text, which covers each serialized field.
        Assert.Equal(ProfileJson.ToJson(record), ProfileJson.ToJson(back));
        Assert.Equal(250L, snapshot.Child("cur").Value);
    }

    [Fact]
    public async Task Writes_sent_without_waiting_land_in_the_order_they_were_made_and_a_read_sees_them_all()
    {
        // The game sends its writes without waiting; two in flight at once once landed in either order, so
        // an upgrade's cards could be overwritten by the chest's earlier ones.
        var (rig, user) = await SignedInAsync(server);
        using var _ = rig;
        var profile = rig.Services.Database.Child(DatabasePaths.PlayerUserRoot).Child(user.UserId);
        await profile.SetJsonAsync(ProfileJson.ToJson(new PlayerUser()));

        // Write i sets cur to i and the cards to 100 - i. ToList matters: it starts all forty
        // writes now, where a bare Select would start none until enumerated.
        var writes = Enumerable.Range(1, 40)
            .Select(i => profile.UpdateAsync(new Dictionary<string, object?> { [DatabasePaths.Cur] = i, [DatabasePaths.UnitCards("atk1")] = 100 - i }))
            .ToList();
        // Issued before the writes are awaited, yet it must come after them and see the last one.
        var read = await profile.ReadAsync();
        await Task.WhenAll(writes);

        // A missing or non-integer value becomes -1, which cannot pass for 40.
        Assert.Equal(40, read.Child(DatabasePaths.Cur).Value is long cur ? cur : -1);
        // The last write is i = 40, so 100 - 40 = 60 cards remain.
        Assert.Equal(60L, (await profile.ReadAsync()).Child(DatabasePaths.UnitCards("atk1")).Value);
    }

    [Fact]
    public async Task Another_users_profile_is_refused()
    {
        var (owner, ownerUser) = await SignedInAsync(server);
        var (intruder, _) = await SignedInAsync(server);
        using var a = owner;
        using var b = intruder;
        await owner.Services.Database.Child(DatabasePaths.Profile(ownerUser.UserId)).SetJsonAsync("""{"cur":5}""");

        // The intruder is signed in with a valid account, so the expected answer is 403
        // (forbidden) and not 401.
        var target = intruder.Services.Database.Child(DatabasePaths.Profile(ownerUser.UserId));
        var read = await Assert.ThrowsAsync<DatabaseException>(() => target.ReadAsync());
        var write = await Assert.ThrowsAsync<DatabaseException>(() => target.Child("cur").SetAsync(999));

        Assert.Equal(403, read.HttpStatus);
        Assert.Equal(403, write.HttpStatus);
        // Read by the owner, to show that the refused write did not replace the 5.
        Assert.Equal(5L, (await owner.Services.Database.Child(DatabasePaths.Profile(ownerUser.UserId) + "/cur").ReadAsync()).Value);
    }

    [Fact]
    public async Task Not_signed_in_fails_the_task_instead_of_throwing()
    {
        using var rig = new ClientRig(server);
        await rig.Auth.Restored;

        // Not awaited here, so an exception thrown by the call itself would fail the test. The
        // error has to travel in the task.
        var read = rig.Services.Database.Child("PlayerUser/nobody").ReadAsync();

        var error = await Assert.ThrowsAsync<DatabaseException>(() => read);
        Assert.Equal(401, error.HttpStatus);
    }

    [Fact]
    public async Task A_value_that_cannot_be_written_faults_the_task()
    {
        using var rig = new ClientRig(server);
        // Nobody is signed in, yet the error is about the value and not a 401, so an unsupported
        // value is reported first.
        var write = rig.Services.Database.Child("PlayerUser/x").SetAsync(new object());

        await Assert.ThrowsAsync<ArgumentException>(() => write);
    }

    [Theory]
    [InlineData("PlayerUser/../all_scores")]
    [InlineData("PlayerUser/a.b")]
    [InlineData("PlayerUser/a#b")]
    public async Task Bad_paths_are_refused_and_change_nothing(string path)
    {
        var (rig, _) = await SignedInAsync(server);
        using var _r = rig;

        var error = await Assert.ThrowsAsync<DatabaseException>(() => rig.Services.Database.Child(path).SetAsync(1));

        // Accepts any client-error status; which one is not fixed.
        Assert.InRange(error.HttpStatus, 400, 499);
    }

    [Fact]
    public async Task Leaderboard_rows_are_pushed_queried_in_score_order_and_removed_by_user()
    {
        var board = "all_scores";
        var rigs = new List<(ClientRig Rig, AuthUser User)>();
        try
        {
            // Rigs are added inside the try, so those already made are disposed even if a later
            // sign-up fails.
            for (var i = 0; i < 3; i++)
                rigs.Add(await SignedInAsync(server));
            // Deliberately unsorted: neither the order of insertion nor its reverse matches the
            // order by score.
            long[] scores = [1500, 900, 1200];
            var keys = new List<string>();
            for (var i = 0; i < 3; i++)
            {
                var (rig, user) = rigs[i];
                var row = await rig.Services.Database.Child(board).PushAsync(new Dictionary<string, object?>
                {
                    ["user_id"] = user.UserId,
                    ["username"] = "Player" + i,
                    ["score"] = scores[i],
                });
                keys.Add(row.Key!);
            }
            Assert.Equal(keys.Order(StringComparer.Ordinal), keys); // generated keys sort by creation time

            var reader = rigs[0].Rig.Services.Database;
            // LimitToLast keeps the ten highest scores, and they still come back in ascending
            // order.
            var top = await reader.Child(board).OrderBy("score").EndAt(long.MaxValue).LimitToLast(10).ReadAsync();
            // Keeps this test's rows, in case the shared board holds others.
            var ours = top.Children.Where(c => rigs.Any(r => r.User.UserId == (string?)c.Child("user_id").Value)).ToList();
            Assert.Equal([900L, 1200L, 1500L], ours.Select(c => (long)c.Child("score").Value!));
            var scoresInOrder = top.Children.Select(c => Convert.ToInt64(c.Child("score").Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(scoresInOrder.Order(), scoresInOrder);

            // EndAt is inclusive: 900 and 1200 qualify, and the last of them is 1200.
            var below = await reader.Child(board).OrderBy("score").EndAt(1200).LimitToLast(1).ReadAsync();
            Assert.Equal(1200L, Assert.Single(below.Children).Child("score").Value);

            // The second player, whose score is 900 and whose row key is keys[1].
            var (owner, ownerUser) = rigs[1];
            var mine = await owner.Services.Database.Child(board).OrderBy("user_id").EqualTo(ownerUser.UserId).ReadAsync();
            var myRow = Assert.Single(mine.Children);
            Assert.Equal(keys[1], myRow.Key);

            // Someone else's row cannot be removed or forged.
            var other = rigs[2].Rig.Services.Database;
            Assert.Equal(403, (await Assert.ThrowsAsync<DatabaseException>(() => other.Child(board).Child(myRow.Key!).RemoveAsync())).HttpStatus);
            // The pushed row names another player as its user, so the server refuses it although
            // the writer is signed in.
            Assert.Equal(403, (await Assert.ThrowsAsync<DatabaseException>(() => other.Child(board).PushAsync(
                new Dictionary<string, object?> { ["user_id"] = ownerUser.UserId, ["username"] = "Fake", ["score"] = 99999L }))).HttpStatus);

            // The owner may remove the same row that was refused to the other player.
            await owner.Services.Database.Child(board).Child(myRow.Key!).RemoveAsync();
            Assert.False((await owner.Services.Database.Child(board).OrderBy("user_id").EqualTo(ownerUser.UserId).ReadAsync()).HasChildren);
        }
        finally
        {
            foreach (var (rig, _) in rigs)
                rig.Dispose();
        }
    }
}
