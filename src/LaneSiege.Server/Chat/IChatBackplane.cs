namespace LaneSiege.Server.Chat;

/// <summary>
/// Carries chat between the nodes of a cluster: what happens to this node's users goes out, what happens to other
/// nodes' users comes in through <see cref="Received"/>, and each node's online users stay findable
/// (<see cref="PresencesAsync"/>) for as long as their node renews them.
/// </summary>
public interface IChatBackplane
{
    /// <summary>This node's name.</summary>
    string NodeId { get; }

    /// <summary>News from another node, in the order that node sent it.</summary>
    event Action<ChatNews>? Received;

    /// <summary>Raised on every renewal of the node's entries (three times a lifetime), off any connection's thread.</summary>
    event Action? Renewing;

    /// <summary>Tells every node; the presence of an entered, re-statused or departed user is written or removed with it.</summary>
    void Publish(ChatNews news);

    /// <summary>Tells the node <paramref name="node"/> only (a private message for one of its users).</summary>
    void SendTo(string node, ChatNews news);

    /// <summary>Keeps the presences of this node's online users alive.</summary>
    void Renew(IReadOnlyList<ChatNews> online);

    /// <summary>Where each of <paramref name="users"/> is online now; users online nowhere are left out.</summary>
    Task<IReadOnlyDictionary<string, ChatPresence>> PresencesAsync(IReadOnlyCollection<string> users);
}
