namespace LaneSiege.Game.Battle;

/// <summary>
/// The defender's money: never above the cap, never below zero, with the steady income of
/// 10 every time the accumulator passes 3 seconds while below the cap.
/// </summary>
public sealed class MoneyAccount
{
    public const float IncomeInterval = 3f;
    public const int IncomeAmount = 10;

    public MoneyAccount(int startMoney, int maxMoney)
    {
        MaxMoney = maxMoney;
        Money = Math.Clamp(startMoney, 0, maxMoney);
    }

    public int Money { get; private set; }

    public int MaxMoney { get; }

    /// <summary>Income accumulator in seconds.</summary>
    public float Timer { get; private set; }

    /// <summary>Adds the frame's time; pays the income when the accumulator exceeds 3 seconds. No tick happens at the cap.</summary>
    public void Tick(float deltaTime)
    {
        if (Money >= MaxMoney)
            return;
        Timer += deltaTime;
        if (Timer > IncomeInterval)
        {
            Add(IncomeAmount);
            Timer = 0f;
        }
    }

    /// <summary>Adds money (bounty, sale); anything above the cap is lost.</summary>
    public void Add(int amount)
    {
        if (amount <= 0)
            return;
        Money = (int)Math.Min(MaxMoney, (long)Money + amount);
    }

    /// <summary>Takes the price if the money suffices; returns whether it did.</summary>
    public bool TrySpend(int price)
    {
        if (price < 0 || Money < price)
            return false;
        Money -= price;
        return true;
    }
}
