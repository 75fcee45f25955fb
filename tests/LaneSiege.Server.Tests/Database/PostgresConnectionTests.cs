using LaneSiege.Server.Database.Storage;
using LaneSiege.Server.Tests.Support;

namespace LaneSiege.Server.Tests.Database;

public sealed class PostgresConnectionTests
{
    [Theory]
    [InlineData("", "plan_cache_mode", "force_custom_plan")]
    [InlineData(";Max Auto Prepare=0", "plan_cache_mode", "auto")]
    [InlineData("", "jit", "off")]
    [InlineData(";Max Auto Prepare=0", "jit", "on")]
    public async Task Repeated_statements_are_planned_per_run_and_never_compiled_unless_the_connection_string_sets_preparing_itself(string extra, string setting, string mode)
    {
        if (Providers.PostgresConnection is null)
        {
            return;
        }
        using var storage = new PostgresStorage(Providers.PostgresConnection + extra);
        await using var c = storage.OpenRead();
        using var cmd = c.Command(null, "SHOW " + setting);
        Assert.Equal(mode, cmd.ExecuteScalar());
    }
}
