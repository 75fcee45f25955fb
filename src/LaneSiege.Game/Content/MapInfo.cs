using System.Numerics;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Content;

/// <summary>
/// A battle map (the PvP map, or the coop map with its third lane) in world coordinates: lanes, spawn points, the wall, build nodes, and the battle camera's
/// bounds. The camera looks down at a slant, so the ground at the middle of the view lies
/// <see cref="ViewAhead"/> units further along z than the camera itself; the map is laid out on that ground.
/// </summary>
public sealed class MapInfo
{
    /// <summary>Camera bounds: minimum x, maximum x, minimum z, maximum z.</summary>
    public float[] Bounds = [43.5f, 184f, -105f, -50f];

    /// <summary>Height of the battle camera above the ground.</summary>
    public float CameraHeight = 80f;

    /// <summary>How far along z the ground at the middle of the view lies ahead of the camera.</summary>
    public float ViewAhead = 28f;

    /// <summary>Where the camera starts: the middle of its bounds, so a drag can pan either way.</summary>
    public Vector3 CameraStart => new((Bounds[0] + Bounds[1]) * 0.5f, CameraHeight, (Bounds[2] + Bounds[3]) * 0.5f);

    /// <summary>The ground point at the middle of the view of a camera at <paramref name="camera"/>.</summary>
    public Vector3 ViewCentre(Vector3 camera) => new(camera.X, 0f, camera.Z + ViewAhead);

    public Vector3 LongSpawn;
    public Vector3 ShortSpawn;

    /// <summary>Lane 0 waypoints from the long spawn point to the end.</summary>
    public Vector3[] Lane0 = [];

    /// <summary>Lane 1 waypoints from the short spawn point to the end.</summary>
    public Vector3[] Lane1 = [];

    /// <summary>Lane 2 waypoints from <see cref="Spawn2"/> to the end (coop map only).</summary>
    public Vector3[] Lane2 = [];

    /// <summary>Spawn point 2, the start of lane 2 (coop map only).</summary>
    public Vector3 Spawn2;

    /// <summary>Where the wall of lane 2 (tagged "Wall2") stands; only with a lane 2.</summary>
    public Vector3 Wall2Position;
    public float Wall2Yaw;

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
