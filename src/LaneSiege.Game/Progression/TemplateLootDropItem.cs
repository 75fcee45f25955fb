using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Progression;

/// <summary>A loot entry whose item is an object template (a chest template).</summary>
public sealed class TemplateLootDropItem : GenericLootDropItem<Template>
{
}
