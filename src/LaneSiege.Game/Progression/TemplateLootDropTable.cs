using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Progression;

/// <summary>A loot table of object templates (chest templates).</summary>
public sealed class TemplateLootDropTable : GenericLootDropTable<TemplateLootDropItem, Template>
{
}
