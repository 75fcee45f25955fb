/*
 * Checks that DbSnapshot.FromJson turns JSON text into a tree readable by key or by
 * slash-separated path, with a JSON null counting as a missing value.
 */
using LaneSiege.Services.Database;

namespace LaneSiege.Server.Tests.Clients;

public class DbSnapshotTests
{
    /// <summary>
    /// JSON null gives a snapshot that does not exist and has no raw text. Whole numbers come back
    /// as long, so 12 must equal 12L, while 1.5 is a double.
    /// </summary>
    [Theory]
    [InlineData("null", false, null)]
    [InlineData("12", true, 12L)]
    [InlineData("1.5", true, 1.5)]
    [InlineData("\"x\"", true, "x")]
    [InlineData("true", true, true)]
    public void Leaf_values(string json, bool exists, object? value)
    {
        var snap = DbSnapshot.FromJson("k", json);

        Assert.Equal(exists, snap.Exists);
        Assert.Equal(value, snap.Value);
        Assert.False(snap.HasChildren);
        Assert.Equal(exists ? json : null, snap.GetRawJson());
    }

    [Fact]
    public void Object_children_keep_their_order_and_nested_paths_resolve()
    {
        var snap = DbSnapshot.FromJson("row", """{"user_id":"u","score":1200,"data":{"a":1}}""");

        Assert.Equal(["user_id", "score", "data"], snap.Children.Select(c => c.Key));
        Assert.Equal(1200L, snap.Child("score").Value);
        Assert.Equal(1L, snap.Child("data/a").Value);
        Assert.False(snap.HasChild("username"));
        // A missing child is still a snapshot that knows its key, not null.
        Assert.Equal("username", snap.Child("username").Key);
        var map = Assert.IsType<Dictionary<string, object?>>(snap.Value);
        Assert.Equal("u", map["user_id"]);
    }
}
