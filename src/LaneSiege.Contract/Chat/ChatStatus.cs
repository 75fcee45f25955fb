namespace LaneSiege.Contract.Chat;

/// <summary>Presence values; a user counts as online exactly when its status is <see cref="Online"/>.</summary>
public static class ChatStatus
{
    public const int Offline = 0;
    public const int Online = 2;
}
