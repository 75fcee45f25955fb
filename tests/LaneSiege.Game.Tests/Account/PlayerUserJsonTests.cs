/*
 * Pins the stored JSON form of a player record: which keys are written and in what order, and how
 * incomplete or broken text is read. ToJson and FromJson are checked separately and as a round
 * trip. The reading rule has two levels: absent or null values fall back to new-player values,
 * whereas text that cannot be read as a record gives null for the whole result.
 */
using System.Text.Json;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Tests.Account;

public class PlayerUserJsonTests
{
    /// <summary>
    /// The order counts as well as the names, since the test compares this list with the serialised
    /// keys as a sequence.
    /// </summary>
    private static readonly string[] TopKeys =
        ["username", "usernameID", "friendList", "cur", "rcur", "elo", "exp", "lvl", "code", "cards", "chests", "atkunits", "defunits"];

    [Fact]
    public void New_record_serialises_to_the_thirteen_keys_in_order()
    {
        using var doc = JsonDocument.Parse(ProfileJson.ToJson(new PlayerUser()));
        var root = doc.RootElement;

        Assert.Equal(TopKeys, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1000, root.GetProperty("elo").GetInt32());
        Assert.Equal(1, root.GetProperty("lvl").GetInt32());
        Assert.Equal("", root.GetProperty("friendList").GetString());
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "chest" + i), root.GetProperty("chests").EnumerateObject().Select(p => p.Name));
        // An untouched chest slot is stored as -1, not 0.
        Assert.All(root.GetProperty("chests").EnumerateObject(), p => Assert.Equal(-1, p.Value.GetInt32()));
        foreach (var (key, side) in new[] { ("atkunits", "atk"), ("defunits", "def") })
        {
            var units = root.GetProperty(key).EnumerateObject().ToList();
            // Count and level alternate for each unit: atk1, atkL1, atk2, atkL2 and so on up to 6.
            Assert.Equal(Enumerable.Range(1, 6).SelectMany(n => new[] { side + n, side + "L" + n }), units.Select(p => p.Name));
            // The capital L marks a level key, which starts at 1; card counts start at 0. Contains
            // is case-sensitive, and neither "atk" nor "def" holds an L.
            Assert.All(units, p => Assert.Equal(p.Name.Contains('L') ? 1 : 0, p.Value.GetInt32()));
        }
    }

    [Fact]
    public void Round_trip_keeps_every_stored_value()
    {
        var user = new PlayerUser("Knight", 120, "#0420", "Ann#0001;", 33, 1210, 77, 4, 12, 1, new Chests(), new ATKunits(), new DEFunits());
        user.chests.chest3 = 5;
        user.atkunits.atkL6 = 9;
        user.defunits.def2 = 14;

        var back = ProfileJson.FromJson(ProfileJson.ToJson(user));

        Assert.NotNull(back);
        // Comparing the serialised text covers the nested chests and units too, without listing
        // each field.
        Assert.Equal(ProfileJson.ToJson(user), ProfileJson.ToJson(back));
    }

    [Fact]
    public void Stored_object_without_tag_reads_back_with_a_fresh_tag_and_other_values_as_stored()
    {
        const string stored =
            """{"username":"OldTimer","friendList":"","cur":5,"rcur":6,"elo":900,"exp":3,"lvl":2,"code":1,"cards":7,"chests":{"chest0":2,"chest1":-1,"chest2":-1,"chest3":-1,"chest4":-1,"chest5":-1,"chest6":-1}}""";

        var user = ProfileJson.FromJson(stored);

        Assert.NotNull(user);
        // The missing tag is drawn at random, so only its shape can be checked.
        Assert.Matches("^#[0-9]{4}$", user.usernameID);
        Assert.Equal(("OldTimer", 5, 6, 900, 3, 2, 1, 7, 2), (user.username, user.cur, user.rcur, user.elo, user.exp, user.lvl, user.code, user.cards, user.chests.chest0));
        // Missing nested records keep the new-player values.
        Assert.Equal(1, user.atkunits.atkL3);
        Assert.Equal(1, user.defunits.defL6);
    }

    /// <summary>
    /// In the last row chest1 is stored as 3 and must be read despite the unknown keys around it;
    /// in the others it is absent and stays -1.
    /// </summary>
    [Theory]
    [InlineData("""{"chests":{"chest0":4}}""", -1)] // missing nested key keeps the new-player -1
    [InlineData("""{"chests":null}""", -1)]          // null counts as missing
    [InlineData("""{"chests":{"chest0":4,"chest1":3,"wat":1},"extra":{"x":1}}""", 3)] // unknown keys ignored
    public void Nested_read_rules(string stored, int chest1)
    {
        var user = ProfileJson.FromJson(stored);

        Assert.NotNull(user);
        Assert.Equal(chest1, user.chests.chest1);
        Assert.Equal(1000, user.elo);
    }

    [Fact]
    public void Null_strings_read_as_new_player_values()
    {
        var user = ProfileJson.FromJson("""{"username":null,"usernameID":null,"friendList":null}""");

        Assert.NotNull(user);
        Assert.StartsWith("Guest_", user.username, StringComparison.Ordinal);
        Assert.Matches("^#[0-9]{4}$", user.usernameID);
        Assert.Equal("", user.friendList);
    }

    /// <summary>
    /// Covers absent and empty text, a JSON null, a syntax error, a root that is not an object, and
    /// an elo that is a string or a fraction. One wrong type rejects the whole record instead of
    /// falling back to 1000.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"elo":"high"}""")]
    [InlineData("""{"elo":1.5}""")]
    public void Malformed_stored_object_gives_null(string? stored) => Assert.Null(ProfileJson.FromJson(stored));
}
