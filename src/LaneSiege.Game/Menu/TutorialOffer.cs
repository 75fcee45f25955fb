using LaneSiege.Engine.Objects;
using LaneSiege.Game.Account;
using LaneSiege.Game.Social;
using LaneSiege.Networking;

namespace LaneSiege.Game.Menu;

/// <summary>
/// Makes sure a new player's first menu really offers the tutorial. The menu offers it on its first frame with
/// the profile, which does nothing while the room service is still connecting (a window reaches that frame
/// before the service's handshake is done); then the offer is made here as soon as the service stands, on the
/// same visit, unless the player is already in a room or searching.
/// </summary>
public sealed class TutorialOffer : Behaviour
{
    private bool _due;
    private bool _checked;

    /// <summary>The offer is still to be made on this menu visit.</summary>
    public bool IsPending { get; private set; }

    protected override void Awake()
    {
        // A new player: the menu has not offered the tutorial on any earlier visit.
        _due = !Host.Prefs.HasKey(PrefKeys.SawTut);
        IsPending = _due;
    }

    protected override void Update()
    {
        if (!_due || NetworkManagerConnection.instance is not { IsSetUp: true } menu || Matchmaking.instance is not { } rooms)
        {
            return;
        }

        if (!_checked)
        {
            _checked = true;
            IsPending = menu.GetPlayerUser() is { lvl: <= 1 };
        }

        if (!IsPending || rooms.RoomName.StartsWith(RoomNames.TutorialPrefix, StringComparison.Ordinal))
        {
            IsPending = false;
            _due = false;
            return;
        }

        if (Net.IsConnected && !Net.InRoom && !rooms.Searching && !rooms.IsCoop)
        {
            menu.InitTutorial();
        }
    }
}
