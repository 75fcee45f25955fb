using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.Raylib.Demo;

/// <summary>Dissolves its shape's material in and out through the "_Noise" property.</summary>
public sealed class DissolvePulse : Behaviour
{
    /// <summary>Strongest dissolve, 0..1.</summary>
    public float Depth { get; set; } = 0.7f;

    protected override void Update()
    {
        if (Object.GetComponent<MeshShape>() is { } shape)
        {
            var wave = (MathF.Sin((float)Time.GameTime * 1.5f) * 0.5f) + 0.5f;
            shape.Material.SetFloat("_Noise", wave * Depth);
        }
    }
}
