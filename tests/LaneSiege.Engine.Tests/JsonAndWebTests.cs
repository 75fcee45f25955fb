/*
 * Covers JSON records, the web client and a routine that waits on a request. The JSON tests go
 * through source-generated type information for Sample. The web tests swap in a fetcher delegate
 * where they need to control the outcome, then poll until the request or the routine has finished,
 * because completion is asynchronous.
 */
using System.Text.Json.Serialization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Storage;
using LaneSiege.Engine.Web;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Engine.Tests;

public sealed class Sample
{
    /// <summary>
    /// Declared out of alphabetical order, so the expected JSON text would not match if keys were
    /// sorted by name.
    /// </summary>
    public string zeta = "z";
    public int alpha = 1;
    public List<int> middle = [1, 2];
    public bool beta;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Sample))]
internal sealed partial class SampleJson : JsonSerializerContext;

public class JsonAndWebTests
{
    [Fact]
    public void Keys_follow_field_declaration_order_and_round_trip()
    {
        var json = JsonRecords.ToJson(new Sample { alpha = 5, beta = true }, SampleJson.Default.Sample);
        Assert.Equal("""{"zeta":"z","alpha":5,"middle":[1,2],"beta":true}""", json);
        var back = JsonRecords.FromJson(json, SampleJson.Default.Sample)!;
        Assert.Equal(5, back.alpha);
        Assert.True(back.beta);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void Bad_json_gives_default_not_an_exception(string text) =>
        Assert.Null(JsonRecords.FromJson(text, SampleJson.Default.Sample));

    [Theory]
    [InlineData("ftp://example.invalid/x", false)]
    [InlineData("http://127.0.0.1:9/curver.php", true)]
    public async Task Failed_get_gives_an_empty_body(string url, bool throws)
    {
        // With throws false no fetcher is supplied, so the ftp address must fail within the client
        // itself; with true, the delegate throws.
        var web = new WebClient(throws ? (_, _) => throw new HttpRequestException("refused") : null);
        var req = web.Get(url);
        await Poll.UntilAsync(() => req.IsDone, "the request", pauseMs: 10);
        Assert.True(req.Failed);
        Assert.Equal("", req.Text);
    }

    [Fact]
    public async Task Routine_waits_for_a_web_request()
    {
        var gate = new TaskCompletionSource<string>();
        var host = new GameHost(new HostOptions { WebFetcher = (_, _) => gate.Task });
        var r = host.Spawn<WebUser>();
        host.Step(3);
        Assert.Null(r.Body);
        gate.SetResult("1.0.7");
        // The routine needs frames to resume, so polling also steps the host until Body is set.
        await Poll.UntilAsync(() => r.Body is not null, "the routine", () => host.Step(), pauseMs: 5);
        Assert.Equal("1.0.7", r.Body);
    }

    private sealed class WebUser : Behaviour
    {
        public string? Body;

        protected override void Start() => StartRoutine(Fetch());

        private System.Collections.IEnumerator Fetch()
        {
            var req = Host.Web.Get("http://localhost/curver.php");
            yield return req;
            Body = req.Text;
        }
    }
}
