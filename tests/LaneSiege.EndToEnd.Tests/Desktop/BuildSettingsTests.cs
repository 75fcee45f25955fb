/*
 * Checks that a host installed by GameStart holds the build settings of the shared battle content,
 * and that default server options announce that same version.
 */
using LaneSiege.Desktop;
using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Account;
using LaneSiege.Game.Content;
using LaneSiege.Server;
using LaneSiege.Services;
using LaneSiege.Services.Credentials;

namespace LaneSiege.EndToEnd.Tests.Desktop;

public sealed class BuildSettingsTests
{
    [Fact]
    public void The_program_runs_on_the_contents_build_settings_and_a_server_by_default_announces_their_version()
    {
        var folder = Directory.CreateTempSubdirectory("lanesiege-build-").FullName;
        try
        {
            var host = new GameHost();
            using (var services = new ServerServices(new Uri("http://127.0.0.1:9/"), new FileCredentialStore(folder)))
            {
                GameStart.Install(host, services);
            }

            // Same compares references, so an equal copy of the settings would fail; the services
            // are already disposed here, and only the host is read.
            Assert.Same(BattleContent.Shared.Build, GameServices.Of(host)!.Build);
            Assert.Equal(new ServerOptions().CurrentVersion, BattleContent.Shared.Build.Build_Version);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
