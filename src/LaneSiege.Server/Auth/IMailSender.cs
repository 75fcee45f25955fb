namespace LaneSiege.Server.Auth;

/// <summary>Delivers the server's few mails (password reset).</summary>
public interface IMailSender
{
    Task SendAsync(string to, string subject, string body);
}
