using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Modes;

/// <summary>
/// The scripted attacker: plays the attacking side on the defender's own device when a search found
/// nobody. It sends units with the attacker's crystals, switches lanes every few spawns and upgrades its
/// units once in the middle of the match. In an ordinary match it removes itself at start.
/// </summary>
public sealed class SStart : Behaviour
{
    /// <summary>The attacker unit kinds this bot uses.</summary>
    public int[] Units = new int[4];

    /// <summary>Time since the last spawn.</summary>
    public float Timer;

    /// <summary>Pause before the next spawn.</summary>
    public float STimer = 1f;

    /// <summary>Spawns since the last lane switch.</summary>
    public int Count;

    /// <summary>Spawns between two lane switches.</summary>
    public int CountRange;

    /// <summary>The argument of the next lane switch (true: long lane).</summary>
    public bool SwitchSide;

    /// <summary>Upgrade steps taken.</summary>
    public int UpgradeCount;

    /// <summary>True once the bot has taken itself out of an ordinary match.</summary>
    public bool Removed { get; private set; }

    /// <summary>The grade drawn at start.</summary>
    public EnemySetting Grade { get; private set; }

    private static readonly int[][] GradeUnits =
    {
        new[] { 0, 1, 2, 3 },
        new[] { 0, 1, 2, 4 },
        new[] { 0, 1, 2, 5 },
        new[] { 1, 2, 4, 5 },
        new[] { 2, 3, 4, 5 },
    };

    // Upgrade step k upgrades Units[UpgradeUnit[k]] for deck slot UpgradeSlot[k].
    private static readonly int[] UpgradeOrder = { 0, 1, 2, 3, 2, 3 };

    /// <summary>The unit set of a grade, in order.</summary>
    public static IReadOnlyList<int> UnitsOf(EnemySetting grade) => GradeUnits[(int)grade];

    protected override void Start()
    {
        IRandomSource random = Host.Random;
        Grade = (EnemySetting)random.Range(0, 5);
        Units = (int[])GradeUnits[(int)Grade].Clone();
        CountRange = random.Range(3, 7);
        if (!Host.Prefs.HasKey("SStart"))
        {
            // An ordinary match: the bot takes no part from here on.
            Removed = true;
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (Removed)
        {
            return;
        }

        GameManager? match = GameManager.instance;
        SpawnManager? spawner = SpawnManager.instance;
        if (match == null || spawner == null)
        {
            return;
        }

        int remaining = match.SecI;
        if (remaining >= 200 || match.GameIsOverBool)
        {
            return;
        }

        int crystals = SpawnerStats.GetCrystal();
        if (remaining >= 80 && remaining <= 123)
        {
            if (crystals < 10)
            {
                return;
            }

            if (UpgradeCount <= 5)
            {
                int slot = UpgradeOrder[UpgradeCount];
                spawner.UpgradeMob(SpawnerStats.SpawnEnemy(Units[slot]), slot);
            }

            UpgradeCount++;
        }

        if (Timer > STimer && SpawnerStats.GetCrystal() > 5)
        {
            IRandomSource random = Host.Random;
            if (Count == CountRange)
            {
                spawner.Switch(SwitchSide);
                SwitchSide = !SwitchSide;
                Count = 0;
                CountRange = random.Range(3, 8);
            }

            STimer = random.Range(0.7f, 3f);
            int unit = Units[random.Range(0, 3)];
            spawner.SelectMobToSpawn(SpawnerStats.SpawnEnemy(unit));
            Timer = 0f;
            Count++;
        }

        Timer += Time.DeltaTime;
    }
}
