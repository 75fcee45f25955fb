using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Progression;

/// <summary>The chest stage's controller: places the chest of a kind, offers its open button (or the unit choice of a special chest) and opens it.</summary>
public sealed class CrateTriggerScript : Behaviour
{
    /// <summary>Where a chest stands on the stage, relative to the stage's root.</summary>
    public static readonly Vector3 CratePosition = new(0.59f, 7.26f, 1.1f);

    /// <summary>Where the smoke of a placed chest plays.</summary>
    public static readonly Vector3 SmokePosition = new(0f, 0.11f, 0.35f);

    /// <summary>Chest-stage templates by chest kind (0 to 10).</summary>
    public Template[] Crates = [];
    public Template? SelectCrateFX;
    public Button? OpenB;
    public Animator? MovementCam;
    public SceneObject? CurrentCrate;
    public int CrateID;
    public Widget? SelectCratePanel;
    public SelectSpecialUnits? SelectSpecialU;

    /// <summary>The stage's root: chests and smoke are placed under it.</summary>
    public SceneObject? StageRoot;

    /// <summary>Shows the chest's name while it waits to be opened.</summary>
    public Text? ChestNameT;

    private RewardPanel? Rewards => Object.GetComponent<RewardPanel>();

    /// <summary>Places a chest of kind <paramref name="_Index"/> and offers its opening.</summary>
    public void InitChest(int _Index)
    {
        if (_Index < 0 || _Index >= Crates.Length)
            return;
        CrateID = _Index;
        CurrentCrate = Host.Instantiate(Crates[_Index], Vector3.Zero, Quaternion.Identity, StageRoot?.Transform);
        CurrentCrate.Transform.LocalPosition = CratePosition;
        var anim = CurrentCrate.GetComponent<ChestOpenAnimScript>();
        var special = anim?.IsSpecial ?? false;
        SelectCratePanel?.SetActive(special);
        OpenB?.SetActive(!special);
        if (OpenB is not null)
            OpenB.Interactable = true;
        if (ChestNameT is not null)
        {
            ChestNameT.Content = anim?.Title ?? "";
            ChestNameT.Active = true;
        }

        Invoke(InitSmoke, 0.9f);
    }

    /// <summary>The smoke of a placed chest, gone a second later.</summary>
    public void InitSmoke()
    {
        if (SelectCrateFX is null)
            return;
        var smoke = Host.Instantiate(SelectCrateFX, Vector3.Zero, Quaternion.Identity, StageRoot?.Transform);
        smoke.Transform.LocalPosition = SmokePosition;
        Destroy(smoke, 1f);
    }

    /// <summary>Opens the current chest: the dissolve, the camera moving in, and the rewards drawn and granted.</summary>
    public void OpenCrate()
    {
        if (CurrentCrate?.GetComponent<ChestOpenAnimScript>() is not { } chest || chest.IsOpening)
            return;
        SelectCratePanel?.SetActive(false);
        OpenB?.SetActive(false);
        if (ChestNameT is not null)
            ChestNameT.Active = false;
        chest.CallAnim();
        MovementCam?.SetBool("IsOpen", true);
        if (chest.IsSpecial && SelectSpecialU is { } choice)
            Rewards?.SetReward(chest.Amount, chest.IsLow, choice._SelectedAtkIndex, choice._SelectedDefIndex);
        else
            Rewards?.SetReward(chest.Amount, chest.IsLow);
        SelectSpecialU?.ResetAll();
    }
}
