using System.Collections;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Menu;

/// <summary>A full-screen cover that fades in when its scene starts and fades out before loading another scene.</summary>
public sealed class SceneFader : Behaviour
{
    /// <summary>The cover.</summary>
    public Image? imag;

    /// <summary>Opacity of the cover over time 0..1 seconds.</summary>
    public Curve curve = Curve.Linear();

    /// <summary>Fades the cover in, then loads the named scene at once.</summary>
    public void FadeTo(string scene) => StartRoutine(FadeOut(scene));

    protected override void Start() => StartRoutine(FadeIn());

    private IEnumerator FadeIn()
    {
        var t = 1f;
        while (t > 0f)
        {
            t -= Time.DeltaTime;
            Cover(t);
            yield return null;
        }
    }

    private IEnumerator FadeOut(string scene)
    {
        var t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime;
            Cover(t);
            yield return null;
        }

        Host.Scenes.LoadScene(scene);
    }

    private void Cover(float t)
    {
        if (imag is not null)
        {
            imag.Color = new Color4(0f, 0f, 0f, curve.Evaluate(t));
        }
    }
}
