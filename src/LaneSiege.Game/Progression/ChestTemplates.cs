using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The slot chest templates (kinds 0 to 3) and the weights of the loot table that picks the chest won
/// at the end of a match.
/// </summary>
public static class ChestTemplates
{
    /// <summary>One slot chest kind: settings of its template and its loot weight.</summary>
    public sealed record Kind(int ID, string Name, string Sprite, Color4 Tint, int Amount, int Hours, int Minutes, int Seconds, float Weight);

    /// <summary>The slot chest kinds by id.</summary>
    public static readonly Kind[] Kinds =
    {
        new(0, "Wooden Chest", LaneSiege.Engine.UI.SpriteNames.Rounded, new Color4(0.72f, 0.5f, 0.3f, 1f), 8, 0, 15, 0, 50f),
        new(1, "Silver Chest", LaneSiege.Engine.UI.SpriteNames.Rounded, new Color4(0.78f, 0.8f, 0.86f, 1f), 16, 1, 0, 0, 30f),
        new(2, "Golden Chest", LaneSiege.Engine.UI.SpriteNames.Rounded, new Color4(1f, 0.8f, 0.25f, 1f), 32, 3, 0, 0, 15f),
        new(3, "Magic Chest", LaneSiege.Engine.UI.SpriteNames.Rounded, new Color4(0.7f, 0.4f, 1f, 1f), 64, 8, 0, 0, 5f),
    };

    /// <summary>Template name of a chest kind.</summary>
    public static string TemplateName(int id) => "Chest" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers the four slot chest templates with the host (once).</summary>
    public static void Register(GameHost host)
    {
        foreach (Kind kind in Kinds)
        {
            string name = TemplateName(kind.ID);
            if (host.Templates.Contains(name))
            {
                continue;
            }

            host.Templates.Register(name, () =>
            {
                var obj = new SceneObject(name);
                CrateSystem crate = obj.AddComponent<CrateSystem>();
                crate.ID = kind.ID;
                crate.Name = kind.Name;
                crate._Image = kind.Sprite;
                crate.Tint = kind.Tint;
                crate._Amount = kind.Amount;
                crate.hours = kind.Hours;
                crate.minutes = kind.Minutes;
                crate.seconds = kind.Seconds;
                return obj;
            });
        }
    }

    /// <summary>Fills a loot table with the chest templates and their weights and prepares it.</summary>
    public static void FillLootTable(GameHost host, TemplateLootDropTable table)
    {
        table.lootDropItems.Clear();
        foreach (Kind kind in Kinds)
        {
            table.lootDropItems.Add(new TemplateLootDropItem
            {
                item = host.Templates.Get(TemplateName(kind.ID)),
                probabilityWeight = kind.Weight,
            });
        }

        table.ValidateTable();
    }
}
