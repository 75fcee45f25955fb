namespace LaneSiege.Server.Http;

/// <summary>Code and message of an error answer.</summary>
public sealed record ErrorDetail(int Code, string Message);
