using LaneSiege.Contract.Chat;

namespace LaneSiege.Services.Chat;

/// <summary>
/// The chat service: a connection under a user id, presence subscriptions and status updates, and
/// private messages. Events are raised only during <see cref="Service"/>, which the owner calls once
/// per frame on the main thread.
/// </summary>
public interface IChatService : IDisposable
{
    ChatConnectionState State { get; }

    bool IsConnected { get; }

    /// <summary>The user id this client is connected under; empty before a connection.</summary>
    string UserId { get; }

    /// <summary>Connect as <paramref name="userId"/>; the server accepts only the signed-in user's own full name.</summary>
    void Connect(string appVersion, string userId);

    void Disconnect();

    /// <summary>Per-frame call: sends what is queued and raises the events of everything received.</summary>
    void Service();

    /// <summary>Follow the presence of these users; their current status arrives as a status update.</summary>
    void Subscribe(IReadOnlyList<string> userIds);

    void Unsubscribe(IReadOnlyList<string> userIds);

    /// <summary>Set the local status (<see cref="ChatStatus.Online"/> is 2), delivered to every subscriber.</summary>
    void SetStatus(int status);

    /// <summary>Send a text to one user; delivered only while that user is connected.</summary>
    void SendPrivateMessage(string userId, string text);

    event Action? Connected;

    event Action<ChatError>? Disconnected;

    /// <summary>A private message: the server-stamped sender, then the text.</summary>
    event Action<string, string>? PrivateMessageReceived;

    /// <summary>A followed user's status changed: user id, then status.</summary>
    event Action<string, int>? StatusUpdated;
}
