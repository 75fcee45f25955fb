using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Menu;

/// <summary>The menu panels' start animations: four groups of animated pieces, played in order when the menu starts.</summary>
public sealed class MenuAnimation : Behaviour
{
    public static readonly string[] Menu1States = ["Menu1FX", "Menu1L", "Menu1R"];
    public static readonly string[] Menu2States = ["Menu2FX", "Menu2FXL", "Menu2FXR"];
    public static readonly string[] Menu3States = ["Menu3FXM", "Menu3FXL", "Menu3FXR"];
    public static readonly string[] Menu4States = ["Menu4FXL1", "Menu4FXL2", "Menu4FXR1", "Menu4FXR2"];

    public Animator?[] Menu1 = new Animator?[3];
    public Animator?[] Menu2 = new Animator?[3];
    public Animator?[] Menu3 = new Animator?[3];
    public Animator?[] Menu4 = new Animator?[4];

    /// <summary>The cover over the menu while it loads; the first panel's animation plays again once it lifts,
    /// so the player sees it.</summary>
    public Canvas? Cover;

    private bool _covered;

    protected override void Start()
    {
        Menu1AnimStart();
        Menu2AnimStart();
        Menu3AnimStart();
        Menu4AnimStart();
    }

    protected override void Update()
    {
        var covered = Cover is { IsVisible: true };
        if (_covered && !covered)
        {
            Menu1AnimStart();
        }

        _covered = covered;
    }

    public void Menu1AnimStart() => Play(Menu1, Menu1States);

    public void Menu2AnimStart() => Play(Menu2, Menu2States);

    public void Menu3AnimStart() => Play(Menu3, Menu3States);

    public void Menu4AnimStart() => Play(Menu4, Menu4States);

    private static void Play(Animator?[] group, string[] states)
    {
        for (var i = 0; i < group.Length && i < states.Length; i++)
        {
            group[i]?.Play(states[i]);
        }
    }
}
