namespace LaneSiege.Contract;

/// <summary>Numeric code and text of a failed request.</summary>
public sealed record ErrorDetail(int Code, string? Message);
