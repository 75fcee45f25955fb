/*
 * Each send composes the whole message in memory under a time-based name, and only then creates
 * and writes one new file.
 */
using System.Globalization;
using System.Text;

namespace LaneSiege.Server.Auth;

/// <summary>Writes each mail as an .eml file into the outbox folder, readable by the owner only, for when no mail server is configured.</summary>
public sealed class OutboxMailSender(string folder, string from, TimeProvider time) : IMailSender
{
    public string Folder => folder;

    public async Task SendAsync(string to, string subject, string body)
    {
        Directory.CreateDirectory(folder);
        var now = time.GetUtcNow();
        // UTC time comes first, so names sort by time; eight random hex digits separate mails of
        // the same millisecond.
        var name = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".eml";
        var text = new StringBuilder()
            .Append("From: ").Append(from).Append("\r\n")
            .Append("To: ").Append(to).Append("\r\n")
            .Append("Subject: ").Append(subject).Append("\r\n")
            .Append("Date: ").Append(now.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n\r\n")
            .Append(body).Append("\r\n")
            .ToString();
        // CreateNew throws if the name is taken, so an earlier mail is not overwritten.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            // Applied as the file is created, leaving no moment with wider permissions; setting
            // this on Windows throws, hence the check.
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        await using var w = new StreamWriter(Path.Combine(folder, name), Encoding.UTF8, options);
        await w.WriteAsync(text);
    }
}
