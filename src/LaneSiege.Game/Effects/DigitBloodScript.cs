using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Effects;

/// <summary>
/// Decorates a particle effect with straight links between pairs of close particles, up to a fixed
/// number of links. Link lines are created on demand, reused every frame and disabled when not needed.
/// </summary>
public sealed class DigitBloodScript : Behaviour
{
    /// <summary>Two particles are linked when their distance is at most this.</summary>
    public float maxDistance = 1f;

    /// <summary>Most links drawn from one particle to later particles.</summary>
    public int maxConnections = 5;

    /// <summary>Most links drawn in total.</summary>
    public int maxLineRenderers = 100;

    /// <summary>The effect on the same object.</summary>
    public ParticleEmitter? pSystem;

    /// <summary>Buffer for the live particles.</summary>
    public Particle[]? particles;

    /// <summary>Template cloned for every link; its object carries a line strip.</summary>
    public Template? lineRendererTemplate;

    /// <summary>The link lines created so far.</summary>
    public readonly List<LineStrip> lineRenderer = new();

    /// <summary>Parent of new link lines.</summary>
    public Transform? _transform;

    /// <summary>Links drawn in the last frame.</summary>
    public int LinksDrawn { get; private set; }

    protected override void Start()
    {
        pSystem ??= Object.GetComponent<ParticleEmitter>();
        _transform ??= Transform;
        // The particle buffer comes with the effect rather than on its first drawn frame.
        if (pSystem != null && (particles == null || particles.Length < pSystem.MaxParticles))
            particles = new Particle[pSystem.MaxParticles];
        // Room for every link up front, so the list does not grow while links appear.
        if (lineRenderer.Capacity < maxLineRenderers)
            lineRenderer.Capacity = maxLineRenderers;
    }

    protected override void LateUpdate()
    {
        if (pSystem == null)
        {
            return;
        }

        int maxParticles = pSystem.MaxParticles;
        if (particles == null || particles.Length < maxParticles)
        {
            particles = new Particle[maxParticles];
        }

        int lrCount = lineRenderer.Count;
        if (lrCount > maxLineRenderers)
        {
            for (int i = maxLineRenderers; i < lrCount; i++)
            {
                Destroy(lineRenderer[i].Object);
            }

            lineRenderer.RemoveRange(maxLineRenderers, lrCount - maxLineRenderers);
            lrCount = maxLineRenderers;
        }

        int used = 0;
        if (maxConnections > 0 && maxLineRenderers > 0)
        {
            int count = pSystem.GetParticles(particles);
            bool worldSpace = IsWorldSpace(pSystem);
            _transform = Transform;
            float maxDistanceSqr = maxDistance * maxDistance;

            for (int i = 0; i < count && used < maxLineRenderers; i++)
            {
                System.Numerics.Vector3 p1 = particles[i].Position;
                int connections = 0;
                for (int k = i + 1; k < count; k++)
                {
                    System.Numerics.Vector3 p2 = particles[k].Position;
                    if (System.Numerics.Vector3.DistanceSquared(p1, p2) > maxDistanceSqr)
                    {
                        continue;
                    }

                    if (used == lrCount)
                    {
                        LineStrip? created = CreateLine();
                        if (created == null)
                        {
                            LinksDrawn = used;
                            return;
                        }

                        lineRenderer.Add(created);
                        lrCount++;
                    }

                    LineStrip line = lineRenderer[used];
                    line.Enabled = true;
                    line.UseWorldSpace = worldSpace;
                    line.PositionCount = 2;
                    line.SetPosition(0, p1);
                    line.SetPosition(1, p2);
                    used++;
                    connections++;
                    if (connections == maxConnections || used == maxLineRenderers)
                    {
                        break;
                    }
                }
            }
        }

        for (int i = used; i < lrCount; i++)
        {
            lineRenderer[i].Enabled = false;
        }

        LinksDrawn = used;
    }

    // Custom spaces work only when they are the effect's own transform, where local links match the particles.
    private bool IsWorldSpace(ParticleEmitter emitter) => emitter.SimulationSpace switch
    {
        ParticleSpace.World => true,
        ParticleSpace.Local => false,
        ParticleSpace.Custom when emitter.CustomSpace == null || emitter.CustomSpace == Transform => false,
        _ => throw new NotSupportedException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Unsupported simulation space '{0}'.", emitter.SimulationSpace)),
    };

    private LineStrip? CreateLine()
    {
        if (lineRendererTemplate == null)
        {
            return null;
        }

        SceneObject line = Host.Instantiate(lineRendererTemplate, Transform.Position, Transform.Rotation, _transform);
        return line.GetComponent<LineStrip>();
    }
}
