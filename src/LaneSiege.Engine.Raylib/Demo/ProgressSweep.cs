using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;

namespace LaneSiege.Engine.Raylib.Demo;

/// <summary>Runs a progress bar and a health bar through their range, and shows the frame count.</summary>
public sealed class ProgressSweep : Behaviour
{
    public Image? Progress { get; set; }

    public Image? Health { get; set; }

    public Text? Status { get; set; }

    /// <summary>Seconds for one sweep from empty to full.</summary>
    public float Period { get; set; } = 4f;

    protected override void Update()
    {
        var t = Time.GameTime % Period / Period;
        Progress?.FillAmount = (float)t;
        Health?.FillAmount = 1f - (0.6f * (float)t);
        Status?.Content = $"frame {Time.FrameCount}";
    }
}
