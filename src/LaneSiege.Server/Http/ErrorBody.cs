namespace LaneSiege.Server.Http;

/// <summary>The body of every error answer: <c>{"error": {"code": N, "message": "…"}}</c>.</summary>
public sealed record ErrorBody(ErrorDetail Error);
