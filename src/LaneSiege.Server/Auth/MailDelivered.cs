namespace LaneSiege.Server.Auth;

/// <summary>A mail the server has handed on; <see cref="ResetLink"/> is the link of a password-reset mail, else null.</summary>
public sealed record MailDelivered(string To, string Subject, string? ResetLink);
