namespace LaneSiege.Services.Auth.Wire;

/// <summary>The error body every failed server request answers: {"error": {"code": N, "message": "..."}}.</summary>
public sealed record ErrorResponse(ErrorDetail? Error);
