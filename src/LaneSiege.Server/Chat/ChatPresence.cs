namespace LaneSiege.Server.Chat;

/// <summary>A user online on a node of the cluster: the node, its connection there (later ones win) and its status.</summary>
public readonly record struct ChatPresence(string Node, long Connection, int Status);
