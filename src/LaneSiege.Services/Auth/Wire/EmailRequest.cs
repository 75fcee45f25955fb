namespace LaneSiege.Services.Auth.Wire;

/// <summary>Body of an e-mail change and of a password-reset request.</summary>
public sealed record EmailRequest(string Email);
