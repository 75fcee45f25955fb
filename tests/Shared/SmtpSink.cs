/*
 * Accepts SMTP connections on a loopback port and queues the text of each message for a test to
 * read. The constructor starts listening and leaves AcceptAsync running in the background, which
 * hands each client to its own ServeAsync, so one slow connection doesn't hold up another.
 * ServeAsync puts finished mails into an unbounded channel, and NextAsync takes them out in the
 * order they were finished. Dispose cancels the token that both the accept loop and a waiting
 * NextAsync watch.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace LaneSiege.Tests.Shared;

/// <summary>A small SMTP server on loopback (port 0) that takes every mail and keeps its text, for the server's mail tests.</summary>
public sealed class SmtpSink : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Channel<string> _mails = Channel.CreateUnbounded<string>();
    private readonly CancellationTokenSource _stop = new();

    public SmtpSink()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>
    /// The system picks the port during Start, so this gives the real number, not the 0 that was
    /// asked for.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The next mail's whole text (headers and body), as the server sent it.</summary>
    public async Task<string> NextAsync()
    {
        // The wait ends after 30 seconds or on Dispose, whichever comes first, with an
        // OperationCanceledException, so a mail that never arrives can't hang the test.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(30));
        return await _mails.Reader.ReadAsync(timeout.Token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Dispose ends a pending accept by token or by stopping the listener; either way
                // the loop just finishes.
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII);
                await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
                await writer.WriteLineAsync("220 sink ready");
                while (await reader.ReadLineAsync() is { } line)
                {
                    // "mail FROM:<a>" gives "MAIL", which has no case of its own and gets the
                    // default 250.
                    var verb = line.Split(' ', 2)[0].ToUpperInvariant();
                    switch (verb)
                    {
                        case "EHLO" or "HELO":
                            await writer.WriteLineAsync("250 sink");
                            break;
                        case "DATA":
                            await writer.WriteLineAsync("354 go on");
                            var text = new StringBuilder();
                            while (await reader.ReadLineAsync() is { } data && data != ".")
                            {
                                // Undoes SMTP dot-stuffing: ".a" travels as "..a", so one dot is
                                // dropped. ReadLineAsync strips the line end, hence the CRLF put
                                // back.
                                text.Append(data.StartsWith("..", StringComparison.Ordinal) ? data[1..] : data).Append("\r\n");
                            }
                            // Queued before the reply, so once the sender sees 250 the mail can
                            // already be read.
                            _mails.Writer.TryWrite(text.ToString());
                            await writer.WriteLineAsync("250 kept");
                            break;
                        case "QUIT":
                            await writer.WriteLineAsync("221 bye");
                            return;
                        default:
                            await writer.WriteLineAsync("250 ok");
                            break;
                    }
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
