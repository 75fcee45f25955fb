using System.Collections.Concurrent;
using LaneSiege.Server;
using LaneSiege.Server.Auth;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Desktop;

/// <summary>
/// The reset links of a server running inside this program whose mail never leaves the machine: no mail could
/// reach the player, so the game takes the link straight from the server and opens the page itself.
/// </summary>
internal sealed class LocalResetLinks
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    private readonly ConcurrentDictionary<string, TaskCompletionSource<string?>> _waiting = new(StringComparer.Ordinal);

    private LocalResetLinks(AccountMail mail) => mail.Delivered += OnDelivered;

    /// <summary>The links of <paramref name="embedded"/>, or null when there is none or its mail can leave the machine.</summary>
    public static LocalResetLinks? For(RunningServer? embedded) =>
        embedded?.Services.GetRequiredService<AccountMail>() is { LeavesMachine: false } mail ? new LocalResetLinks(mail) : null;

    /// <summary>The link of the next reset mail to <paramref name="email"/>; null when none is written within a few seconds.</summary>
    public Task<string?> Expect(string email)
    {
        var key = EmailAddress.Normalize(email);
        var waiting = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting[key] = waiting;
        _ = GiveUpAsync(key, waiting);
        return waiting.Task;
    }

    private void OnDelivered(MailDelivered mail)
    {
        if (mail.ResetLink is { } link && _waiting.TryRemove(EmailAddress.Normalize(mail.To), out var waiting))
            waiting.TrySetResult(link);
    }

    private async Task GiveUpAsync(string key, TaskCompletionSource<string?> waiting)
    {
        await Task.Delay(Wait).ConfigureAwait(false);
        if (_waiting.TryRemove(new KeyValuePair<string, TaskCompletionSource<string?>>(key, waiting)))
            waiting.TrySetResult(null);
    }
}
