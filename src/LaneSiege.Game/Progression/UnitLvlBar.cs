using System.Collections;
using System.Globalization;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Progression;

/// <summary>One animated stat bar of the unit level-up display: value before and after the upgrade against the value at the maximum level.</summary>
public sealed class UnitLvlBar : Behaviour
{
    /// <summary>The bar's widget row; it leaves its container when the bar object is destroyed.</summary>
    public Widget? Root;

    /// <summary>Number shown beside the bar.</summary>
    public Text? StatText;

    /// <summary>Stat icon.</summary>
    public Image? StatImage;

    /// <summary>The bar; full at the maximum value.</summary>
    public Image? BarSlide;

    private float _from;
    private float _end;
    private float _max;
    private float timer = 1.0f;
    private bool _IsF2;

    /// <summary>Stat icons by stat icon index (the catalogue's <c>IconStats</c> index).</summary>
    public string[] StatIcons = [];

    /// <summary>Length of the bar animation in seconds.</summary>
    public float Timer => timer;

    /// <summary>Shortest decimal form with at most 7 significant digits and no trailing zeros.</summary>
    public static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>a + (b - a)·t with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>Sets up and starts the bar: -2 as end marks a stat already at its maximum, -1 a stat missing in this block.</summary>
    public void AnimBar(int IconIndex, bool IsF2, float from, float end, float max)
    {
        if (StatImage is not null && IconIndex >= 0 && IconIndex < StatIcons.Length)
        {
            StatImage.Sprite = StatIcons[IconIndex];
        }

        if (end == -2f)
        {
            Show(General(from), 1f);
            return;
        }

        if (end == -1f)
        {
            Show("-", 1f);
            return;
        }

        Show(General(from), from / max);
        _IsF2 = IsF2;
        _from = from;
        _end = end;
        _max = max;
        StartRoutine(Animate());
    }

    protected override void OnDestroy()
    {
        Root?.Parent?.Remove(Root);
    }

    private IEnumerator Animate()
    {
        var elapsed = 0f;
        while (elapsed < timer)
        {
            var t = elapsed / timer;
            Show(Lerp(_from, _end, t).ToString(_IsF2 ? "F2" : "F0", CultureInfo.InvariantCulture), Lerp(_from / _max, _end / _max, t));
            elapsed += Time.DeltaTime;
            yield return null;
        }

        Show(General(_end), _end / _max);
    }

    private void Show(string text, float fill)
    {
        if (StatText is not null)
        {
            StatText.Content = text;
        }

        if (BarSlide is not null)
        {
            BarSlide.FillAmount = fill;
        }
    }
}
