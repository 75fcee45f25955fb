using System.Globalization;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Account.Leaderboard;

/// <summary>
/// The menu's leaderboard panel: ten rows made from a template on the first opening, filled from the list
/// the controller hands over. The menu controller holds one and delegates its panel operations to it.
/// </summary>
public sealed class LeaderboardPanel
{
    /// <summary>Rows of the panel.</summary>
    public const int RowCount = 10;

    public Widget? LeaderboardPanelWidget;
    public Widget? ScoreContainer;

    /// <summary>Makes one row: a widget whose first three texts are rank, name and score.</summary>
    public Func<Widget>? TopScoreTemplate;

    public List<Widget> scoreObjects = [];
    public bool InitLeaderboard;
    public LeaderBoardControl? leaderboard;

    /// <summary>Blocks (true) or frees (false) the rotating menu while the panel is open.</summary>
    public Action<bool> SetCameraActive = _ => { };

    /// <summary>Opens the panel; the first time, creates the rows and starts the load.</summary>
    public void ShowLeaderboard()
    {
        SetCameraActive(true);
        LeaderboardPanelWidget?.SetActive(true);
        if (InitLeaderboard)
            return;
        InitLeaderboard = true;
        leaderboard?.ShowLeaderboard();
        CreateTopScoreRows();
    }

    /// <summary>Creates the ten hidden rows under the container and enables the controller.</summary>
    public void CreateTopScoreRows()
    {
        if (TopScoreTemplate is not null && ScoreContainer is not null)
        {
            for (var i = 0; i < RowCount; i++)
            {
                var row = TopScoreTemplate();
                ScoreContainer.Add(row);
                var texts = TextsOf(row);
                if (texts.Count > 0)
                    texts[0].Content = (i + 1).ToString(CultureInfo.InvariantCulture);
                scoreObjects.Add(row);
                row.SetActive(false);
                row.Name = "Top Score Record " + i.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (leaderboard is not null)
            leaderboard.Enabled = true;
    }

    /// <summary>Shows one row per player of the list (the user id when the name is empty) and hides the rest.</summary>
    public void UpdateScoreDisplay(object? sender, TopEloArgs args)
    {
        var shown = Math.Min(args.TopScores.Count, scoreObjects.Count);
        for (var i = 0; i < shown; i++)
        {
            var row = scoreObjects[i];
            var score = args.TopScores[i];
            row.SetActive(true);
            var texts = TextsOf(row);
            if (texts.Count > (int)TopScoreElement.Username)
                texts[(int)TopScoreElement.Username].Content = string.IsNullOrEmpty(score.Username) ? score.UserID : score.Username;
            if (texts.Count > (int)TopScoreElement.Score)
                texts[(int)TopScoreElement.Score].Content = score.Score.ToString(CultureInfo.InvariantCulture);
        }

        for (var i = shown; i < scoreObjects.Count; i++)
            scoreObjects[i].SetActive(false);
    }

    /// <summary>Closes the panel and frees the rotating menu.</summary>
    public void CloseLeaderboard()
    {
        LeaderboardPanelWidget?.SetActive(false);
        SetCameraActive(false);
    }

    /// <summary>The texts of a row, depth first in order.</summary>
    public static List<Text> TextsOf(Widget row)
    {
        var texts = new List<Text>();
        Collect(row, texts);
        return texts;
    }

    private static void Collect(Widget widget, List<Text> texts)
    {
        if (widget is Text text)
            texts.Add(text);
        foreach (var child in widget.Children)
            Collect(child, texts);
    }
}
