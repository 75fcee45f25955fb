namespace LaneSiege.Game.Content;

/// <summary>The progression's data: chest kinds 0 to 10, the card packs and the timed free chest buttons. Loaded once; read-only.</summary>
public sealed class ProgressionContent
{
    /// <summary>Number of chest kinds (0 to 10).</summary>
    public const int KindCount = 11;

    /// <summary>Kinds that can be won in a match and kept in a slot.</summary>
    public const int SlotKindCount = 4;

    /// <summary>Chest kinds by ID.</summary>
    public ChestKindInfo[] Chests { get; private set; } = [];

    /// <summary>Card packs by ID (0 to 3).</summary>
    public PackInfo[] Packs { get; private set; } = [];

    /// <summary>Timed free chest buttons by index (0 to 2).</summary>
    public RewardButtonInfo[] RewardButtons { get; private set; } = [];

    private static ProgressionContent? shared;

    /// <summary>The content built into the game, loaded on first use.</summary>
    public static ProgressionContent Shared => shared ??= Load(ReadBuiltIn);

    /// <summary>Loads the two files from a reader of file text by file name; every check names the file and line.</summary>
    public static ProgressionContent Load(Func<string, string> readFile)
    {
        var c = new ProgressionContent();
        var chests = new ChestKindInfo[KindCount];
        foreach (var block in ContentFile.Parse("chests.content", readFile("chests.content")))
        {
            var kind = ContentBinder.Bind<ChestKindInfo>(block);
            if (kind.ID is < 0 or >= KindCount)
                throw block.Error($"chest '{block.Key}' has ID {kind.ID}; chest kinds are 0 to {KindCount - 1}");
            if (chests[kind.ID] is not null)
                throw block.Error($"chest kind {kind.ID} is defined twice");
            if (kind.Amount < 0 || kind.Weight < 0)
                throw block.Error($"chest '{block.Key}' needs a card amount and a weight of 0 or more");
            if (new TimeSpan(kind.Hours, kind.Minutes, kind.Seconds) is var d && (d < TimeSpan.Zero || d >= TimeSpan.FromDays(1)))
                throw block.Error($"chest '{block.Key}' must unlock in less than 24 hours");
            chests[kind.ID] = kind;
        }

        for (var i = 0; i < KindCount; i++)
        {
            if (chests[i] is null)
                throw new ContentException("chests.content", 0, $"chest kind {i} is missing");
        }

        c.Chests = chests;
        var packs = new PackInfo?[4];
        var buttons = new RewardButtonInfo?[3];
        foreach (var block in ContentFile.Parse("offers.content", readFile("offers.content")))
        {
            if (block.Key.StartsWith("Pack", StringComparison.Ordinal))
            {
                var pack = ContentBinder.Bind<PackInfo>(block);
                if (pack.ID is < 0 or > 3 || packs[pack.ID] is not null || pack.Price < 0)
                    throw block.Error($"pack '{block.Key}' needs a new ID 0 to 3 and a price of 0 or more");
                packs[pack.ID] = pack;
            }
            else if (block.Key.StartsWith("Reward", StringComparison.Ordinal))
            {
                var button = ContentBinder.Bind<RewardButtonInfo>(block);
                if (button.Index is < 0 or > 2 || buttons[button.Index] is not null)
                    throw block.Error($"reward button '{block.Key}' needs a new Index 0 to 2");
                if (new TimeSpan(button.Hours, button.Minutes, button.Seconds) is var d && (d <= TimeSpan.Zero || d >= TimeSpan.FromDays(1)))
                    throw block.Error($"reward button '{block.Key}' must wait more than 0 and less than 24 hours");
                buttons[button.Index] = button;
            }
            else
            {
                throw block.Error($"unknown offer '{block.Key}'; expected Pack0..Pack3 or Reward0..Reward2");
            }
        }

        if (packs.Any(p => p is null) || buttons.Any(b => b is null))
            throw new ContentException("offers.content", 0, "four packs (Pack0..Pack3) and three reward buttons (Reward0..Reward2) are needed");
        c.Packs = packs!;
        c.RewardButtons = buttons!;
        return c;
    }

    private static string ReadBuiltIn(string file)
    {
        using var stream = typeof(ProgressionContent).Assembly.GetManifestResourceStream("Content/" + file)
            ?? throw new ContentException(file, 0, "content file is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
