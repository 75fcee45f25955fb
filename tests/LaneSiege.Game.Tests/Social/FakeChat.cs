/*
 * Stands in for the chat service within the process. Outgoing calls are written to Sent as short
 * texts in call order, while incoming events wait in a queue until Service runs them, as a polled
 * chat client would deliver them. A test therefore pushes an event, steps the host and then looks
 * at the result.
 */
using LaneSiege.Contract.Chat;
using LaneSiege.Services.Chat;

namespace LaneSiege.Game.Tests.Social;

/// <summary>An in-process chat for the friend panel's tests: records what the panel sends, raises what a test pushes during Service.</summary>
internal sealed class FakeChat : IChatService
{
    private readonly Queue<Action> _pending = new();

    public ChatConnectionState State { get; private set; } = ChatConnectionState.Disconnected;

    public bool IsConnected => State == ChatConnectionState.Connected;

    public string UserId { get; private set; } = "";

    public List<string> Sent { get; } = [];

    public event Action? Connected;

    public event Action<ChatError>? Disconnected;

    public event Action<string, string>? PrivateMessageReceived;

    public event Action<string, int>? StatusUpdated;

    /// <summary>
    /// The request is recorded at once, but the state changes and Connected fires only at the next
    /// Service, so callers see the connection arrive later, not inside this call.
    /// </summary>
    public void Connect(string appVersion, string userId)
    {
        UserId = userId;
        Sent.Add($"connect {appVersion} {userId}");
        _pending.Enqueue(() =>
        {
            State = ChatConnectionState.Connected;
            Connected?.Invoke();
        });
    }

    /// <summary>
    /// Changes the state at once and raises no event; the Disconnected event comes only from
    /// PushDisconnect.
    /// </summary>
    public void Disconnect() => State = ChatConnectionState.Disconnected;

    public void Service()
    {
        // Runs events in the order they were queued. An event queued by a handler during the loop
        // is delivered in the same call.
        while (_pending.TryDequeue(out var raise))
            raise();
    }

    public void Subscribe(IReadOnlyList<string> userIds) => Sent.Add("subscribe " + string.Join(",", userIds));

    public void Unsubscribe(IReadOnlyList<string> userIds) => Sent.Add("unsubscribe " + string.Join(",", userIds));

    public void SetStatus(int status) => Sent.Add("status " + status);

    public void SendPrivateMessage(string userId, string text) => Sent.Add($"private {userId}: {text}");

    public void PushStatus(string user, int status) => _pending.Enqueue(() => StatusUpdated?.Invoke(user, status));

    public void PushPrivate(string from, string text) => _pending.Enqueue(() => PrivateMessageReceived?.Invoke(from, text));

    /// <summary>
    /// Queues only the event with a lost-connection error; State keeps its value when it is raised.
    /// </summary>
    public void PushDisconnect() => _pending.Enqueue(() => Disconnected?.Invoke(ChatError.ConnectionLost));

    public void Dispose() => State = ChatConnectionState.Disconnected;
}
