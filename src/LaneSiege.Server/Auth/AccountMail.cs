using System.Threading.Channels;

namespace LaneSiege.Server.Auth;

/// <summary>
/// The account mails, sent one after another off the request: a reset request answers before anyone has looked
/// up whether the address has an account, so the answer takes the same time and path either way, and a slow
/// mail server holds up no request.
/// </summary>
public sealed class AccountMail : IDisposable
{
    private static readonly TimeSpan ResetCodeLifetime = TimeSpan.FromHours(1);

    private readonly Channel<Job> _jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(1024) { SingleReader = true });
    private readonly AccountStore _accounts;
    private readonly IMailSender _sender;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly Task _worker;

    public AccountMail(AccountStore accounts, IMailSender sender, ServerOptions options, ILogger<AccountMail> log)
    {
        _accounts = accounts;
        _sender = sender;
        _time = options.Time;
        _log = log;
        BaseUrl = options.PublicUrl;
        _worker = Task.Run(RunAsync);
    }

    /// <summary>The server's address as players reach it, for the links in mails (the bound address unless set).</summary>
    public string? BaseUrl { get; set; }

    /// <summary>Whether mail leaves this machine; without a mail server it only lands in the outbox folder.</summary>
    public bool LeavesMachine => _sender is not OutboxMailSender;

    /// <summary>Raised after each mail was handed on, on the mail thread.</summary>
    public event Action<MailDelivered>? Delivered;

    /// <summary>Queues a reset mail for the account of this address, if there is one; false when the queue is full.</summary>
    public bool QueueReset(string email) => _jobs.Writer.TryWrite(new Job(email, null, null));

    /// <summary>Queues a notice to an address; false when the queue is full.</summary>
    public bool QueueNotice(string to, string subject, string body) => _jobs.Writer.TryWrite(new Job(to, subject, body));

    public void Dispose()
    {
        _jobs.Writer.TryComplete();
        // A mail server that hangs must not hold the stop for long.
        _worker.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task RunAsync()
    {
        await foreach (var job in _jobs.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                if (job.Subject is null)
                {
                    await SendResetAsync(job.To).ConfigureAwait(false);
                }
                else
                {
                    await _sender.SendAsync(job.To, job.Subject, job.Body!).ConfigureAwait(false);
                    Delivered?.Invoke(new MailDelivered(job.To, job.Subject, null));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The type only: a mail error can quote the address.
                _log.LogWarning("An account mail could not be sent: {ExceptionType}", e.GetType().Name);
            }
        }
    }

    private async Task SendResetAsync(string email)
    {
        var user = await _accounts.FindByEmailAsync(email).ConfigureAwait(false);
        if (user?.Email is null)
        {
            return;
        }
        var code = TokenService.NewSecret();
        var now = _time.GetUtcNow();
        await _accounts.AddResetCodeAsync(user.Uid, TokenService.HashSecret(code), (now + ResetCodeLifetime).ToUnixTimeSeconds(), now.ToUnixTimeSeconds()).ConfigureAwait(false);
        var link = ResetLink(code);
        const string subject = "Choose your LaneSiege password";
        await _sender.SendAsync(user.Email, subject,
            "Someone asked to set a new password for your LaneSiege account.\r\n"
            + "To choose one, open this link within one hour:\r\n\r\n"
            + link + "\r\n\r\n"
            + "If this was not you, ignore this mail: your password stays as it is.").ConfigureAwait(false);
        _log.LogInformation("Password reset mail for account {Uid}", user.Uid);
        Delivered?.Invoke(new MailDelivered(user.Email, subject, link));
    }

    // The code travels after "#": browsers send no fragment to a server, so it stays out of access logs and referrers.
    private string ResetLink(string code) => (BaseUrl ?? ServerOptions.DefaultUrl).TrimEnd('/') + "/reset-password#code=" + code;

    private sealed record Job(string To, string? Subject, string? Body);
}
