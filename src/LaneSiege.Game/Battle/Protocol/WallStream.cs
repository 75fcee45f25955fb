using LaneSiege.Networking;

namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Lane wall stream from the master client: the wall's health; the reader discards it.</summary>
public readonly record struct WallStream(float health) : IStreamFrame<WallStream>
{
    public void Write(NetStream stream) => stream.SendNext(health);

    public static WallStream Read(NetStream stream) => new(WireValue.Float(stream.ReceiveNext()));
}
