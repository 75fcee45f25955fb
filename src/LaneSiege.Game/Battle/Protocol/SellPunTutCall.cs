using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>"SellPun" on a tutorial build node: as on a PvP node, but kept by the room (buffered).</summary>
public readonly record struct SellPunTutCall : IRemoteCall<SellPunTutCall>
{
    public static string Name => RemoteCalls.SellPun;

    public static RpcTarget Target => RpcTarget.AllBuffered;

    public void Write(WireWriter writer)
    {
    }

    public static SellPunTutCall Read(ref WireReader reader) => default;
}
