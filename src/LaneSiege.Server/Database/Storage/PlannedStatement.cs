namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// One statement of a <see cref="WritePlan"/>, with its parameters; client values reach SQL only as parameters.
/// A guard (<see cref="Refusal"/> set) selects a row when the write must be refused.
/// </summary>
public sealed record PlannedStatement(string Sql, (string Name, object? Value)[] Args, bool ReturnsRows, Func<Exception>? Refusal = null);
