namespace LaneSiege.Contract.Rooms;

/// <summary>
/// Who receives a remote call over the wire. A call to all peers is run by the sender itself and
/// sent to <see cref="Others"/>; a call to the master client run on the master is not sent at all.
/// </summary>
public enum RemoteReceivers
{
    Others = 0,
    MasterClient = 1,
}
