using System.Collections;
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The settings of one chest on the stage and its opening: the lock dissolves over a second, then the
/// decoration, then the lid swings open.
/// </summary>
public sealed class ChestOpenAnimScript : Behaviour
{
    /// <summary>Material float of the dissolve: 0 whole, 1 gone.</summary>
    public const string NoiseProperty = "_Noise";

    /// <summary>The lock.</summary>
    public SceneObject? Schloss;

    /// <summary>The decoration.</summary>
    public SceneObject? Deco;

    /// <summary>The lid, swung open at the end.</summary>
    public SceneObject? Lid;

    /// <summary>Cards in the chest.</summary>
    public int Amount;

    /// <summary>A small chest: two card piles and fewer diamonds.</summary>
    public bool IsLow;

    /// <summary>The player chooses one attacker and one defender unit for the two largest piles.</summary>
    public bool IsSpecial;

    /// <summary>Display name.</summary>
    public string Title = "";

    /// <summary>Whether the opening has begun.</summary>
    public bool IsOpening { get; private set; }

    /// <summary>Starts the dissolve.</summary>
    public void CallAnim()
    {
        if (IsOpening)
            return;
        IsOpening = true;
        StartRoutine(Dissolve());
    }

    private IEnumerator Dissolve()
    {
        foreach (var part in new[] { Schloss, Deco })
        {
            var materials = Materials(part);
            for (var t = 0f; t <= 1f; t += Time.DeltaTime)
            {
                foreach (var m in materials)
                    m.SetFloat(NoiseProperty, t);
                yield return null;
            }

            foreach (var m in materials)
                m.SetFloat(NoiseProperty, 1f);
            part?.SetActive(false);
        }

        GetComponent<Animator>()?.SetBool("IsOpen", true);
        Sounds.GameSounds.Play(Sounds.SoundNames.ChestOpen);
        if (Lid is null)
            yield break;
        var closed = Lid.Transform.LocalRotation;
        var open = closed * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.9f);
        for (var t = 0f; t < 0.5f; t += Time.DeltaTime)
        {
            Lid.Transform.LocalRotation = Quaternion.Slerp(closed, open, t / 0.5f);
            yield return null;
        }

        Lid.Transform.LocalRotation = open;
    }

    private static List<Material> Materials(SceneObject? part)
    {
        var shapes = new List<MeshShape>();
        part?.GetComponentsInChildren(shapes, includeInactive: true);
        return shapes.Select(s => s.Material).ToList();
    }
}
