using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The build and upgrade menus over a kind of build node: opened by a tap on a node, closed by a button, a
/// drag of the view, or a tap beside the nodes. Buttons are ignored for 0.7 seconds after a menu opens. The
/// match's menus and the tutorial's differ only in which menu a tapped node opens and in whose unit levels
/// the range rings use.
/// </summary>
/// <typeparam name="TNode">The build node the menus work on.</typeparam>
public abstract class BuildMenu<TNode> : Behaviour
    where TNode : Behaviour, IBuildNode
{
    public const float ClickGuard = 0.7f;

    public Template? BuildEffect;
    public Template? sellEffect;
    public Template? SelectedFX;
    public SceneObject? _SelectedFX;

    /// <summary>Range ring of the current stage and of the next one.</summary>
    public SceneObject? TurretRange;
    public SceneObject? TurretRangeUpgrade;

    /// <summary>Anchors moved to the selected node for the build and the upgrade menu.</summary>
    public SceneObject? groundShop;
    public SceneObject? groundUI;

    public Widget? ShopUI;
    public Widget? UpgradeUI;
    public Text? upgradeCost;
    public Text? sellAmount;
    public Button? UpgradeButton;

    public TNode? selectedGround;
    public TNode? TempGround;
    public bool BuildIsActive;
    public bool UpdateIsActive;

    /// <summary>Seconds since the open menu was opened.</summary>
    public float ClickTimer;

    public Vector2 StartTouchPos;


    /// <summary>True when a tap on <paramref name="node"/> opens the build menu, false for the upgrade menu.</summary>
    protected abstract bool OpensBuildMenu(TNode node);

    /// <summary>The level of defender unit <paramref name="unit"/> that the range rings use.</summary>
    protected abstract int OwnLevel(int unit);

    protected override void Update()
    {
        if (UpdateIsActive)
            CheckUpdateButton();
        if (BuildIsActive || UpdateIsActive)
            ClickTimer += Time.DeltaTime;

        var input = Host.Input;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                StartTouchPos = touch.Position;
                TapAt(touch.Position);
            }
            else if (touch.Phase == TouchPhase.Moved && MenuDrag.IsDrag(StartTouchPos, touch.Position))
            {
                ClickTimer = 1f;
                CloseBuildUI();
            }
        }
    }

    /// <summary>A tap: the node under the pointer gets it (the open node closes its menu); a tap on nothing closes an open menu.</summary>
    private void TapAt(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null || Host.Ui.IsPointerOverWidget())
            return;
        var ray = camera.ScreenPointToRay(screen);
        if (Host.Physics.Raycast(ray, out var hit, 1000f) && hit.Collider.Object.GetComponent<TNode>() is { } node)
        {
            // The node refuses taps while a menu is open; a second tap on the open node closes its menu.
            if (node == selectedGround)
                SelectMenu(OpensBuildMenu(node), node);
            else
                node.OnTap();
            return;
        }
        if (BuildIsActive || UpdateIsActive)
            CloseBuildUI();
    }

    /// <summary>Opens the build menu (<paramref name="IsEmpty"/>) or the upgrade menu for a node; the same node again closes it.</summary>
    public void SelectMenu(bool IsEmpty, TNode ground)
    {
        if (ground == selectedGround)
        {
            CloseBuildUI();
            return;
        }
        selectedGround = ground;
        TempGround ??= ground;
        if (TempGround.Object.Name != ground.Object.Name)
        {
            DestroyMarker();
            TempGround.DeselectThis();
            TempGround = ground;
        }
        if (SelectedFX is not null)
            _SelectedFX = Instantiate(SelectedFX, ground.Transform.Position, Quaternion.Identity);
        ground.SelectThis();

        if (IsEmpty)
        {
            UpgradeUI?.SetActive(false);
            BuildIsActive = true;
            UpdateIsActive = false;
            if (groundShop is not null)
                groundShop.Transform.Position = ground.Transform.Position;
            DefenderStats.TurretShopCheck();
            ShopUI?.SetActive(true);
        }
        else
        {
            ShopUI?.SetActive(false);
            UpdateIsActive = true;
            BuildIsActive = false;
            if (groundUI is not null)
                groundUI.Transform.Position = ground.Transform.Position;
            CheckUpdateButton();
            UpgradeUI?.SetActive(true);
        }
    }

    /// <summary>Closes the open menu, unless it opened less than 0.7 seconds ago.</summary>
    public void CloseBuildUI()
    {
        if (ClickTimer < ClickGuard)
            return;
        RangeShow(false);
        if (selectedGround is null)
            return;
        selectedGround.DeselectThis();
        DestroyMarker();
        ClickTimer = 0f;
        selectedGround = null;
        BuildIsActive = false;
        UpdateIsActive = false;
        ShopUI?.SetActive(false);
        UpgradeUI?.SetActive(false);
    }

    /// <summary>Build button <paramref name="Index"/> (0 to 3) of the deck.</summary>
    public void Buy(int Index)
    {
        if (ClickTimer < ClickGuard || selectedGround is null)
            return;
        selectedGround.Build(DefenderStats.Weapons[DefenderStats.TurretFormation[Index]]);
        CloseBuildUI();
    }

    public void Upgrade()
    {
        if (ClickTimer < ClickGuard || selectedGround is null)
            return;
        selectedGround.UpgradeTurret();
        CloseBuildUI();
    }

    public void Sell()
    {
        if (ClickTimer < ClickGuard || selectedGround is null)
            return;
        selectedGround.SellTurret();
        CloseBuildUI();
    }

    /// <summary>Range rings, the upgrade price ("MAX" at stage 2) and the sell price of the selected node.</summary>
    public void CheckUpdateButton()
    {
        RangeShow(true);
        var ground = selectedGround;
        var blueprint = ground?.Blueprint;
        if (ground is null || blueprint is null)
            return;
        if (ground.Stage > 1)
        {
            if (UpgradeButton is not null)
                UpgradeButton.Interactable = false;
            if (upgradeCost is not null)
                upgradeCost.Content = "MAX";
        }
        else
        {
            var price = blueprint.cost[ground.Stage + 1];
            if (upgradeCost is not null)
                upgradeCost.Content = "$" + price.ToString(CultureInfo.InvariantCulture);
            if (UpgradeButton is not null)
                UpgradeButton.Interactable = DefenderStats.Money >= price;
        }
        if (sellAmount is not null)
            sellAmount.Content = "$" + blueprint.GetSellAmount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the selected tower's range ring, and the next stage's when it differs; false hides both.</summary>
    public void RangeShow(bool IsActive)
    {
        if (!IsActive)
        {
            TurretRange?.SetActive(false);
            TurretRangeUpgrade?.SetActive(false);
            return;
        }
        var ground = selectedGround;
        var template = ground?.Blueprint?.pref[ground.Stage];
        var catalogue = DefineUnitsStats.instance;
        if (ground is null || template is null || catalogue is null || TurretRange is null)
            return;
        var unit = TowerUnitIndex(template);
        var level = OwnLevel(unit);
        var r = catalogue.GetStatDEF(unit, ground.Stage, 1, level);
        TurretRange.Transform.Position = ground.Transform.Position + new Vector3(0f, 4f, 0f);
        TurretRange.SetActive(true);
        if (TurretRange.GetComponent<RangeCalculator>() is { } ring)
            ring.xradius = r;
        if (ground.Stage <= 1 && TurretRangeUpgrade is not null)
        {
            var next = catalogue.GetStatDEF(unit, ground.Stage + 1, 1, level);
            if (next != r)
            {
                TurretRangeUpgrade.SetActive(true);
                if (TurretRangeUpgrade.GetComponent<RangeCalculator>() is { } upRing)
                    upRing.xradius = next;
            }
        }
    }

    /// <summary>Hides the build menu and the upgrade menu's anchor at game over.</summary>
    public void HideMenusForGameOver()
    {
        ShopUI?.SetActive(false);
        groundUI?.SetActive(false);
        UpgradeUI?.SetActive(false);
        RangeShow(false);
    }

    private void DestroyMarker()
    {
        if (_SelectedFX is not null)
            Destroy(_SelectedFX);
        _SelectedFX = null;
    }

    /// <summary>The defender unit number a tower template stands for (read from a built instance's settings).</summary>
    private static int TowerUnitIndex(Template template) =>
        BattleTemplates.TowerUnitIndex(template.Name);
}
