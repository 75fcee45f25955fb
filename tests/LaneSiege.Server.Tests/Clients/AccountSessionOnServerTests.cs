/*
 * Runs an AccountSession against the loopback server to show that a sign-in that is no longer
 * recent does not block sensitive account changes. The guest's password lies in the credential
 * store, and the session uses it to prove itself before changing the address and before deleting
 * the account. The clock is moved forward ahead of each step.
 */
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Account;
using LaneSiege.Server.Auth;
using LaneSiege.Services.Credentials;
using LaneSiege.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Server.Tests.Clients;

// Own server: these tests move the shared clock.
public class AccountSessionOnServerTests(ClientsServer server) : IClassFixture<ClientsServer>
{
    [Fact]
    public async Task An_old_session_links_its_address_and_deletes_by_proving_the_stored_password_first()
    {
        using var rig = new ClientRig(server);
        var password = GuestAccount.Password();
        await rig.Auth.SignUpAsync(GuestAccount.Address("guest.lanesiege.local"), password);
        // Without the stored password the session would have nothing to prove itself with later.
        rig.Store.Set(CredentialNames.Password, password);
        var services = new GameServices
        {
            Auth = rig.Auth, Database = rig.Services.Database, Games = rig.Services.Games,
            Credentials = rig.Store, Availability = rig.Services.Availability,
        };
        var session = new AccountSession(new PreferenceStore(null), () => services);
        session.Attach(rig.Auth);
        // Played for a while: the sign-in is no longer recent.
        server.Clock.Advance(TimeSpan.FromMinutes(20));

        var address = ClientRig.NewEmail();
        session.ChangeEmail(address);
        // ChangeEmail hands back nothing to await, so its completion is polled for.
        await Poll.UntilAsync(session.TakeMailChanged, "the address change");
        Assert.Equal(address, rig.Auth.CurrentUser!.Email);

        // Ages the sign-in again, so the deletion cannot lean on the proof given for the address
        // change.
        server.Clock.Advance(TimeSpan.FromMinutes(20));
        // Read now, because CurrentUser is null after the deletion.
        var uid = rig.Auth.CurrentUser.UserId;
        await session.DeleteUser();
        Assert.Null(rig.Auth.CurrentUser);
        // Looks in the server's own store, since a client that merely signed out would also have
        // no current user.
        var accounts = server.Running.Services.GetRequiredService<AccountStore>();
        Assert.Null(await accounts.FindByUidAsync(uid));
    }
}
