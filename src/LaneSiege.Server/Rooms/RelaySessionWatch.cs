namespace LaneSiege.Server.Rooms;

/// <summary>
/// Watches the session an accepted ID token belongs to: <c>ended</c> runs once that session ends; the answer is
/// disposed when the connection closes.
/// </summary>
public delegate IDisposable RelaySessionWatch(string idToken, Action ended);
