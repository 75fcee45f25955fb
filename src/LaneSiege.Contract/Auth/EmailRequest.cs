namespace LaneSiege.Contract.Auth;

/// <summary>Body of an e-mail change and of a password-reset request.</summary>
public sealed record EmailRequest(string? Email);
