using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The slot chest templates (kinds 0 to 3, from the chest data) and the loot table that picks the chest won
/// at the end of a match.
/// </summary>
public static class ChestTemplates
{
    /// <summary>Template name of a chest kind.</summary>
    public static string TemplateName(int id) => "Chest" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The chest kind's settings.</summary>
    public static ChestKindInfo Kind(int id) => ProgressionContent.Shared.Chests[id];

    /// <summary>Registers the four slot chest templates with the host (once).</summary>
    public static void Register(GameHost host)
    {
        for (var id = 0; id < ProgressionContent.SlotKindCount; id++)
        {
            var kind = Kind(id);
            string name = TemplateName(id);
            if (host.Templates.Contains(name))
            {
                continue;
            }

            host.Templates.Register(name, () =>
            {
                var obj = new SceneObject(name);
                CrateSystem crate = obj.AddComponent<CrateSystem>();
                crate.ID = kind.ID;
                crate.Name = kind.Title;
                crate._Image = kind.Sprite;
                crate.Tint = Color4.White;
                crate._Amount = kind.Amount;
                crate.hours = kind.Hours;
                crate.minutes = kind.Minutes;
                crate.seconds = kind.Seconds;
                return obj;
            });
        }
    }

    /// <summary>Fills a loot table with the chest templates and their weights and prepares it; its messages go to the host's log.</summary>
    public static void FillLootTable(GameHost host, TemplateLootDropTable table)
    {
        table.Log = host.Log.Info;
        table.LogError = host.Log.Error;
        table.lootDropItems.Clear();
        for (var id = 0; id < ProgressionContent.SlotKindCount; id++)
        {
            table.lootDropItems.Add(new TemplateLootDropItem
            {
                item = host.Templates.Get(TemplateName(id)),
                probabilityWeight = Kind(id).Weight,
            });
        }

        table.ValidateTable();
    }
}
