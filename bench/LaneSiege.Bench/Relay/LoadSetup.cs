namespace LaneSiege.Bench.Relay;

/// <summary>What one load step runs against: our relay or the bare one, on how many processes, in which cadence.</summary>
internal readonly record struct LoadSetup(bool Bare, int Nodes, bool PeerCadence)
{
    /// <summary>Figure names: "relay" for our relay on one process in our cadence, with a part for each difference.</summary>
    public string Prefix => "relay" + (Bare ? ".bare" : "") + (Nodes > 1 ? $".{Nodes}nodes" : "") + (PeerCadence ? ".peer_cadence" : "");
}
