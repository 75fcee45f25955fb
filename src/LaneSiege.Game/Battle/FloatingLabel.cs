using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Battle;

/// <summary>A world-space text over the scene (the money label of a dead unit); it drifts up while it lives.</summary>
public sealed class FloatingLabel : Behaviour
{
    public Text? Label;

    /// <summary>World units per second upward.</summary>
    public float Rise = 3f;

    public void SetText(string content)
    {
        if (Label is not null)
            Label.Content = content;
    }

    protected override void Update() =>
        Transform.Position += new System.Numerics.Vector3(0f, Rise * Time.DeltaTime, 0f);
}
