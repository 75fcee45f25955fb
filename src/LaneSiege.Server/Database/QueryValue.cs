using System.Text.Json;

namespace LaneSiege.Server.Database;

/// <summary>A scalar given in a query, with the sort columns it compares against.</summary>
public sealed record QueryValue(JsonElement Element, int Rank, string? Number, string? Text);
