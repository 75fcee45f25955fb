namespace LaneSiege.Game.Battle;

/// <summary>
/// The attacker's crystals: one more every time the accumulator passes 1 second while below the cap;
/// income is the only thing that adds crystals.
/// </summary>
public sealed class CrystalAccount
{
    public const float IncomeInterval = 1f;

    public CrystalAccount(int startCrystal, int maxCrystal)
    {
        MaxCrystal = maxCrystal;
        Crystal = Math.Max(0, startCrystal);
    }

    public int Crystal { get; private set; }

    public int MaxCrystal { get; }

    public float Timer { get; private set; }

    /// <summary>Adds the frame's time; one crystal when the accumulator exceeds 1 second.</summary>
    public void Tick(float deltaTime)
    {
        if (Crystal >= MaxCrystal)
            return;
        Timer += deltaTime;
        if (Timer > IncomeInterval)
        {
            Crystal += 1;
            Timer = 0f;
        }
    }

    /// <summary>Takes the price if the crystals suffice; returns whether it did.</summary>
    public bool TrySpend(int price)
    {
        if (price < 0 || Crystal < price)
            return false;
        Crystal -= price;
        return true;
    }
}
