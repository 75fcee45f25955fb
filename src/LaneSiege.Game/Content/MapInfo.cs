using System.Numerics;
using LaneSiege.Engine;

namespace LaneSiege.Game.Content;

/// <summary>The PvP map in the battle camera's world coordinates: lanes, spawn points, the wall, build nodes.</summary>
public sealed class MapInfo
{
    /// <summary>Camera bounds: minimum x, maximum x, minimum z, maximum z.</summary>
    public float[] Bounds = [43.5f, 184f, -105f, -50f];

    public Vector3 LongSpawn;
    public Vector3 ShortSpawn;

    /// <summary>Lane 0 waypoints from the long spawn point to the end.</summary>
    public Vector3[] Lane0 = [];

    /// <summary>Lane 1 waypoints from the short spawn point to the end.</summary>
    public Vector3[] Lane1 = [];

    public Vector3 WallPosition;
    public Vector3 WallSize = new(2f, 6f, 8f);
    public float WallYaw;

    /// <summary>The wall's full health (<c>WallDestroy.StartHealth</c>).</summary>
    public float WallHealth = 100f;

    public Vector3[] BuildNodes = [];

    /// <summary>Offset from a node to where its tower stands.</summary>
    public Vector3 positionOffset = new(0f, 0.5f, 0f);

    public Color4 NodeColor = Color4.FromBytes(0x5a, 0x6a, 0x5a);
    public Color4 SelectedColor = Color4.FromBytes(0xe0, 0xd0, 0x60);
    public Color4 GroundColor = Color4.FromBytes(0x2f, 0x3b, 0x2a);
    public Color4 LaneColor = Color4.FromBytes(0x7a, 0x6a, 0x4c);
    public float LaneWidth = 6f;

    /// <summary>The defender's starting values (<c>DefenderStats</c> fields).</summary>
    public DefenderStart Defender = new();

    /// <summary>The attacker's starting values (<c>SpawnerStats</c> fields).</summary>
    public AttackerStart Attacker = new();
}
