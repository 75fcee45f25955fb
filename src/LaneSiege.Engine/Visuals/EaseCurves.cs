/*
 * Maps progress to an eased value without state, clamping first so that late times hold the end
 * value.
 */
namespace LaneSiege.Engine.Visuals;

/// <summary>Evaluates <see cref="Ease"/> curves.</summary>
public static class EaseCurves
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Out:
                var u = 1f - t;
                return 1f - u * u * u;
            case Ease.InOut:
                return t * t * (3f - 2f * t);
            case Ease.OutBack:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                var v = t - 1f;
                // Passes 1 before settling: t = 0.5 gives about 1.088, t = 1 exactly 1.
                return 1f + c3 * v * v * v + c1 * v * v;
            default:
                return t;
        }
    }
}
