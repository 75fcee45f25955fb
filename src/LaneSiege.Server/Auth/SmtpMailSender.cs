using System.Net;
using System.Net.Mail;

namespace LaneSiege.Server.Auth;

/// <summary>Sends mail through the configured SMTP server (STARTTLS unless turned off, or the port is 25 and nothing was said).</summary>
public sealed class SmtpMailSender(ServerOptions options) : IMailSender
{
    public async Task SendAsync(string to, string subject, string body)
    {
        using var client = new SmtpClient(options.SmtpHost, options.SmtpPort) { EnableSsl = options.SmtpTls ?? options.SmtpPort != 25, Timeout = 30_000 };
        if (options.SmtpUser is not null)
        {
            client.Credentials = new NetworkCredential(options.SmtpUser, options.SmtpPassword);
        }
        using var message = new MailMessage(options.SmtpFrom, to, subject, body);
        await client.SendMailAsync(message);
    }
}
