namespace LaneSiege.Contract.Chat;

/// <summary>
/// Operation codes of the chat protocol, framed like the relay's: a WebSocket frame is a MessagePack
/// array of messages, each an array that starts with one of these codes. Ping and pong share the
/// relay's codes.
/// </summary>
public static class ChatOp
{
    /// <summary>[1, idToken, userId, appVersion]; the first message of a connection.</summary>
    public const int Hello = 1;
    /// <summary>[2, [userId...]].</summary>
    public const int Subscribe = 2;
    /// <summary>[3, [userId...]].</summary>
    public const int Unsubscribe = 3;
    /// <summary>[4, status].</summary>
    public const int SetStatus = 4;
    /// <summary>[5, toUserId, text].</summary>
    public const int Private = 5;

    /// <summary>[100, userId].</summary>
    public const int Welcome = 100;
    /// <summary>[101, error]; the server closes the connection after it.</summary>
    public const int Refused = 101;
    /// <summary>[110, userId, status].</summary>
    public const int Status = 110;
    /// <summary>[111, fromUserId, text].</summary>
    public const int PrivateFrom = 111;
}
