using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>The match scene's effect templates: death, hit, money label, lane end, heal and the shooters' wind-ups.</summary>
public sealed class EffectBlueprint : MatchManager<EffectBlueprint>
{
    public Template? DieEffect;
    public Template? HitEffect;
    public Template? MoneyDie;
    public Template? EnemyPassFX;
    public Template? HealFX;
    public Template? CatrynFX;
    public Template? KatealFX;
    public Template? IlaFX;
    public Template? IlaE2FX;

    /// <summary>The wind-up chosen last by <see cref="GetDelayFX"/>; empty until a key matched.</summary>
    public Template? DelayFX;

    public Template? GetDieEffect() => DieEffect;

    public Template? GetHitEffect() => HitEffect;

    public Template? GetHealFX() => HealFX;

    public Template? GetDieMoney() => MoneyDie;

    public Template? GetEnemyPass() => EnemyPassFX;

    /// <summary>The wind-up effect for a shooter's wind-up seconds (exact float keys); any other key repeats the last match.</summary>
    public Template? GetDelayFX(float DelayIndex)
    {
        if (DelayIndex == 0.7f)
            DelayFX = KatealFX;
        else if (DelayIndex == 1.1f)
            DelayFX = IlaFX;
        else if (DelayIndex == 1.11f)
            DelayFX = IlaE2FX;
        else if (DelayIndex == 2.2f)
            DelayFX = CatrynFX;
        return DelayFX;
    }
}
