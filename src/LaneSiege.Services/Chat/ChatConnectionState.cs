namespace LaneSiege.Services.Chat;

/// <summary>Where the chat client stands with its server.</summary>
public enum ChatConnectionState
{
    Disconnected,
    Connecting,
    Connected,
    Disconnecting,
}
