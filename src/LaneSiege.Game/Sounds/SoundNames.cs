namespace LaneSiege.Game.Sounds;

/// <summary>The clip names of the game's sounds: audio sources and <see cref="GameSounds.Play"/> take these.</summary>
public static class SoundNames
{
    public const string Click = "click";
    public const string Whoosh = "whoosh";
    public const string Build = "build";
    public const string Sell = "sell";
    public const string Spawn = "spawn";
    public const string ShotBolt = "shot-bolt";
    public const string ShotMortar = "shot-mortar";
    public const string ShotLance = "shot-lance";
    public const string ShotFrost = "shot-frost";
    public const string ShotLaser = "shot-laser";
    public const string ShotTwin = "shot-twin";
    public const string ShotWall = "shot-wall";
    public const string Hit = "hit";
    public const string Death = "death";
    public const string LaneEnd = "lane-end";
    public const string WallBreak = "wall-break";
    public const string ChestOpen = "chest-open";
    public const string LevelUp = "level-up";
    public const string Win = "win";
    public const string Lose = "lose";

    /// <summary>The menu's music loop (the menu camera's audio source).</summary>
    public const string MenuMusic = "menu";

    /// <summary>The match music loop (the battle camera's audio source).</summary>
    public const string BattleMusic = "battle";

    /// <summary>Every clip, in a fixed order.</summary>
    public static readonly string[] All =
    [
        Click, Whoosh, Build, Sell, Spawn, ShotBolt, ShotMortar, ShotLance, ShotFrost, ShotLaser, ShotTwin, ShotWall,
        Hit, Death, LaneEnd, WallBreak, ChestOpen, LevelUp, Win, Lose, MenuMusic, BattleMusic,
    ];

    /// <summary>The shot of a tower kind (its unit number 0..5).</summary>
    public static string ShotOf(int towerUnit) => towerUnit switch
    {
        0 => ShotBolt,
        1 => ShotMortar,
        2 => ShotLance,
        3 => ShotFrost,
        4 => ShotLaser,
        _ => ShotTwin,
    };
}
