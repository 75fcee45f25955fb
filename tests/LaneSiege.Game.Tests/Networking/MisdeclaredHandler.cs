using LaneSiege.Engine.Objects;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Networking;

/// <summary>A behaviour whose remote-call handler takes loose values instead of a record.</summary>
internal sealed class MisdeclaredHandler : Behaviour
{
    [RemoteCall]
    public void PUNTakeDMG(bool isDamage, float amount)
    {
    }
}
