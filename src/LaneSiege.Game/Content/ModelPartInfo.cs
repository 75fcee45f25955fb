using System.Numerics;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Content;

/// <summary>One shape of a composed model, in the model's own space (before the stage's growth).</summary>
public sealed class ModelPartInfo
{
    public ShapeKind Kind = ShapeKind.Cube;

    public Color4 Color = Color4.White;

    public ModelPaint Paint = ModelPaint.Own;

    public Vector3 Size = Vector3.One;

    public Vector3 Offset = Vector3.Zero;

    /// <summary>Euler angles in degrees: pitch about x, yaw about y, roll about z.</summary>
    public Vector3 Rotation = Vector3.Zero;

    /// <summary>The first stage (0, 1 or 2) that has this part; later stages keep it.</summary>
    public int MinStage;

    /// <summary>Last stage with the part: a stage that replaces it with a stronger one drops it.</summary>
    public int MaxStage = 2;

    /// <summary>Towers: the part sits on the head and turns with it.</summary>
    public bool OnHead;

    /// <summary>0..1: lit from within (crystals, lenses, eyes).</summary>
    public float Glow;
}
