/*
 * Turns content text into typed battle settings and rejects inconsistent data before a caller
 * receives it. Load parses each file with ContentFile, binds its blocks through ContentBinder and
 * finishes with CheckReferences, so a returned instance has passed the checks within files as well
 * as those across them. Unit and blueprint arrays are indexed by unit number, 0 to 5, while
 * templates are lists in file order that other settings point to by name. LoadBuiltIn feeds Load
 * from embedded resources, and Shared keeps the first such result for later callers.
 */
using System.Reflection;

namespace LaneSiege.Game.Content;

/// <summary>
/// Everything the battle reads from data: the unit catalogue, the blueprints, the unit, tower,
/// projectile and effect templates, the PvP map and the build settings. Loaded once and shared; read-only.
/// </summary>
public sealed class BattleContent
{
    /// <summary>
    /// After Load the array position equals the unit's Index, whatever order the file lists the
    /// units in.
    /// </summary>
    public ATKunitStats[] Attackers { get; private set; } = [];

    public DEFunitStats[] Defenders { get; private set; } = [];

    /// <summary>Attacker blueprints by unit number ("Enemy1" … "Enemy6").</summary>
    public BlueprintInfo[] EnemyBlueprints { get; private set; } = [];

    /// <summary>Tower blueprints by unit number ("weapon1" … "weapon6").</summary>
    public BlueprintInfo[] TurretBlueprints { get; private set; } = [];

    public List<UnitTemplateInfo> Units { get; } = [];

    public List<TowerTemplateInfo> Towers { get; } = [];

    public List<ProjectileTemplateInfo> Projectiles { get; } = [];

    public List<EffectTemplateInfo> Effects { get; } = [];

    public MapInfo PvpMap { get; private set; } = new();

    /// <summary>The coop map: three lanes, two walls.</summary>
    public MapInfo CoopMap { get; private set; } = new();

    public BuildSettings Build { get; private set; } = new();

    /// <summary>
    /// Null until Shared is first read. If that load throws, nothing is stored and the next read
    /// loads again.
    /// </summary>
    private static BattleContent? shared;

    /// <summary>The content built into the game, loaded on first use.</summary>
    public static BattleContent Shared => shared ??= LoadBuiltIn();

    /// <summary>Loads the content files embedded in the game assembly.</summary>
    public static BattleContent LoadBuiltIn()
    {
        var assembly = typeof(BattleContent).Assembly;
        return Load(name => ReadResource(assembly, name));
    }

    /// <summary>Loads the content from a reader of file text by file name; every check names the file and line.</summary>
    public static BattleContent Load(Func<string, string> readFile)
    {
        var c = new BattleContent();
        c.Attackers = ByIndex<ATKunitStats>(Parse("attackers.content", readFile), "attacker");
        c.Defenders = ByIndex<DEFunitStats>(Parse("defenders.content", readFile), "defender");

        // Parsed once and read twice, because one file holds both the attacker and the tower
        // blueprints.
        var blueprints = Parse("blueprints.content", readFile);
        c.EnemyBlueprints = Numbered(blueprints, "Enemy");
        c.TurretBlueprints = Numbered(blueprints, "weapon");

        foreach (var block in Parse("units.content", readFile))
            c.Units.Add(Named<UnitTemplateInfo>(block));
        foreach (var block in Parse("towers.content", readFile))
            c.Towers.Add(Named<TowerTemplateInfo>(block));
        foreach (var block in Parse("projectiles.content", readFile))
            c.Projectiles.Add(Named<ProjectileTemplateInfo>(block));
        foreach (var block in Parse("effects.content", readFile))
            c.Effects.Add(Named<EffectTemplateInfo>(block));

        c.PvpMap = ContentBinder.Bind<MapInfo>(Single(Parse("pvp-map.content", readFile), "PvpMap", "pvp-map.content"));
        c.CoopMap = ContentBinder.Bind<MapInfo>(Single(Parse("coop-map.content", readFile), "CoopMap", "coop-map.content"));
        c.Build = ContentBinder.Bind<BuildSettings>(Single(Parse("build-settings.content", readFile), "BuildSettings", "build-settings.content"));
        // Has to run last: it compares names across the template lists and both blueprint arrays,
        // which must be filled by then.
        c.CheckReferences();
        return c;
    }

    private static List<ContentNode> Parse(string file, Func<string, string> readFile) =>
        ContentFile.Parse(file, readFile(file));

    private static string ReadResource(Assembly assembly, string file)
    {
        using var stream = assembly.GetManifestResourceStream("Content/" + file)
            ?? throw new ContentException(file, 0, "content file is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Binds a template block and takes its name from the block's key. The name is set after
    /// binding, so it wins over a Name key inside the block. T must have a public field called
    /// Name; it is looked up by reflection, so the compiler does not notice when it is renamed.
    /// </summary>
    private static T Named<T>(ContentNode block) where T : new()
    {
        var info = ContentBinder.Bind<T>(block);
        typeof(T).GetField("Name")!.SetValue(info, block.Key);
        return info;
    }

    /// <summary>
    /// Places each unit at its Index and demands that all six numbers are used exactly once, so
    /// callers can index the result without null checks.
    /// </summary>
    private static T[] ByIndex<T>(List<ContentNode> blocks, string side) where T : UnitStats, new()
    {
        var result = new T[6];
        foreach (var block in blocks)
        {
            var unit = ContentBinder.Bind<T>(block);
            if (unit.Index is < 0 or > 5)
                throw block.Error($"{side} unit '{block.Key}' has Index {unit.Index}; unit numbers are 0 to 5");
            if (result[unit.Index] is not null)
                throw block.Error($"{side} unit number {unit.Index} is defined twice");
            // All stages must have the same stats, so that one stat index is valid in each of
            // them. With five stats per stage, Multipli needs at least five entries; extra ones
            // are accepted. Refusing empty arrays here also makes the reads of element 0 below
            // valid.
            if (unit.StatsE1.Length == 0 || unit.StatsE1.Length != unit.StatsE2.Length || unit.StatsE1.Length != unit.StatsE3.Length
                || unit.Multipli.Length < unit.StatsE1.Length)
                throw block.Error($"{side} unit '{block.Key}' needs three stage arrays of one length and a Multipli entry per stat");
            if (unit.StatsE1[0] < 0 || unit.StatsE2[0] < 0 || unit.StatsE3[0] < 0)
                throw block.Error($"{side} unit '{block.Key}' has a negative price");
            result[unit.Index] = unit;
        }
        // Duplicates were refused above, so a slot still null is a number that no block claimed.
        for (var i = 0; i < 6; i++)
        {
            if (result[i] is null)
                throw new ContentException($"{side} unit number {i} is missing");
        }
        return result;
    }

    /// <summary>
    /// Collects the six blueprints of one family from the mixed list, in number order and not in
    /// file order.
    /// </summary>
    private static BlueprintInfo[] Numbered(List<ContentNode> blocks, string prefix)
    {
        var result = new BlueprintInfo[6];
        for (var i = 0; i < 6; i++)
        {
            // Names count from 1 and the array from 0: with prefix "Enemy", i = 0 looks for
            // "Enemy1" and i = 5 for "Enemy6".
            var key = prefix + (i + 1);
            var block = blocks.Find(b => b.Key == key)
                ?? throw new ContentException($"blueprints.content: '{key}' is missing");
            var info = ContentBinder.Bind<BlueprintInfo>(block);
            // Empty entries count too: "A, , C" gives three names, the middle one empty, and
            // CheckReferences accepts an empty name as no template.
            if (info.pref.Length != 3)
                throw block.Error($"'{key}' needs three stage templates in pref");
            result[i] = info;
        }
        foreach (var block in blocks)
        {
            // Both prefixes are accepted whichever one was asked for, since the list holds both
            // families. Testing for the requested prefix alone would make the "Enemy" call refuse
            // the weapon blocks.
            if (!block.Key.StartsWith("Enemy", StringComparison.Ordinal) && !block.Key.StartsWith("weapon", StringComparison.Ordinal))
                throw block.Error($"unknown blueprint '{block.Key}'; expected Enemy1..Enemy6 or weapon1..weapon6");
        }
        return result;
    }

    private static ContentNode Single(List<ContentNode> blocks, string key, string file) =>
        blocks.Find(b => b.Key == key) ?? throw new ContentException(file, 0, $"'{key}' is missing");

    /// <summary>Every template name a setting refers to must be defined.</summary>
    private void CheckReferences()
    {
        // The four template kinds share one set of names. ContentFile already refuses a key
        // repeated within a file, so a clash found here comes from two different files.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in Units.Select(u => u.Name).Concat(Towers.Select(t => t.Name))
                     .Concat(Projectiles.Select(p => p.Name)).Concat(Effects.Select(e => e.Name)))
        {
            if (!names.Add(n))
                throw new ContentException($"template '{n}' is defined in two files");
        }
        void Need(string name, string user)
        {
            // An empty name means that nothing is referred to, as for a unit without an attack
            // projectile, and passes.
            if (name.Length > 0 && !names.Contains(name))
                throw new ContentException($"'{user}' refers to template '{name}', which is not defined");
        }
        foreach (var u in Units)
        {
            Need(u.AttackBullet, u.Name);
            if (u.Heal is not null)
                Need(u.Heal.KatHeal, u.Name);
        }
        foreach (var t in Towers)
            Need(t.bulletPref, t.Name);
        foreach (var b in EnemyBlueprints.Concat(TurretBlueprints))
        {
            foreach (var p in b.pref)
                Need(p, "blueprints");
        }
    }
}
