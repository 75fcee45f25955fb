namespace LaneSiege.Contract;

/// <summary>The body of every error answer: <c>{"error": {"code": N, "message": "…"}}</c>.</summary>
public sealed record ErrorResponse(ErrorDetail? Error);
