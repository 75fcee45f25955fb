using LaneSiege.Engine.Objects;
using LaneSiege.Networking;

namespace LaneSiege.Game.Menu;

/// <summary>
/// Guard of a match scene: a match scene woken without a live room-service connection (for example after
/// the connection dropped during the load) goes straight back to the menu.
/// </summary>
public sealed class NetworkManagerGame : Behaviour
{
    protected override void Awake()
    {
        if (!Net.IsConnected)
        {
            Host.Scenes.LoadScene("Menu");
        }
    }
}
