namespace LaneSiege.Game.Scenes;

/// <summary>
/// What <see cref="MatchPresentation"/> reads of one kind of match (PvP, coop, tutorial) and how that kind is
/// left, so that each kind keeps its own manager and its own way out.
/// </summary>
public sealed class MatchView
{
    /// <summary>True while the "get ready" banner shows (the match has started and waits for its first move);
    /// null for a kind that has a start of its own (the tutorial's intro).</summary>
    public Func<bool>? GettingReady { get; init; }

    /// <summary>The line under "GET READY".</summary>
    public Func<string> ReadyLine { get; init; } = () => "";

    /// <summary>True once the match is over here: Esc no longer asks.</summary>
    public required Func<bool> Over { get; init; }

    /// <summary>LEAVE of the question: this kind's own way out of the match.</summary>
    public required Action Leave { get; init; }

    public string LeaveTitle { get; init; } = MatchPresentation.LeaveTitle;
    public string LeaveBody { get; init; } = MatchPresentation.LeaveBody;

    /// <summary>The caption over the top bar's number; null for none (the coop bar has its own).</summary>
    public string? ClockCaption { get; init; } = "TIME LEFT";

    /// <summary>How far below the top of the screen the banner sits.</summary>
    public float BannerTop { get; init; } = 96f;

    /// <summary>Where the question goes: over everything the match shows (the tutorial's own widgets lie over
    /// the match's); null for the match canvas.</summary>
    public Engine.UI.Widget? QuestionRoot { get; init; }
}
