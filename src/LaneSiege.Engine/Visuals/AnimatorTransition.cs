namespace LaneSiege.Engine.Visuals;

/// <summary>A rule of an <see cref="Animator"/>: from a state (null: any), when a bool parameter has a value, fade to a state.</summary>
public sealed record AnimatorTransition(string? From, string To, string Parameter, bool Value, float FadeDuration);
