/*
 * Checks the lines that DigitBloodScript draws between nearby particles. Build makes a host with
 * an emitter and the link script on one object, Place puts particles at known positions, and a
 * host step then makes the script compare pairs and update its lines. Two limits interact: the
 * links one particle may start, and the lines drawn in total. Lines stay in the list between
 * steps, so their count can exceed the number of links drawn.
 */
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Effects;

namespace LaneSiege.Game.Tests.Match;

public sealed class ParticleLinkTests
{
    private static (GameHost Host, DigitBloodScript Links, ParticleEmitter Emitter) Build(int maxConnections = 5, int maxLines = 100)
    {
        GameHost host = MatchHost.Create();
        var obj = new SceneObject("effect");
        ParticleEmitter emitter = obj.AddComponent<ParticleEmitter>();
        // With no play on awake and a rate of 0, the emitter adds nothing of its own, so the
        // particles are exactly those that Place sets.
        emitter.PlayOnAwake = false;
        emitter.RateOverTime = 0;
        emitter.MaxParticles = 64;
        DigitBloodScript links = obj.AddComponent<DigitBloodScript>();
        links.maxConnections = maxConnections;
        links.maxLineRenderers = maxLines;
        // The factory builds a new object with its own LineStrip on every call, so no two links
        // share a line.
        links.lineRendererTemplate = new Template("link", () =>
        {
            var line = new SceneObject("link");
            line.AddComponent<LineStrip>();
            return line;
        });
        host.Add(obj);
        return (host, links, emitter);
    }

    private static void Place(ParticleEmitter emitter, params Vector3[] positions)
    {
        // The long lifetime keeps the particles alive through the steps of a test. A later call
        // replaces the earlier set instead of adding to it.
        var buffer = positions.Select(p => new Particle { Position = p, StartLifetime = 100, RemainingLifetime = 100 }).ToArray();
        emitter.SetParticles(buffer, buffer.Length);
    }

    private static Vector3[] Row(int count, float spacing) =>
        Enumerable.Range(0, count).Select(i => new Vector3(i * spacing, 0, 0)).ToArray();

    [Theory]
    [InlineData(0.6f, 5, 2)] // first-second and second-third; first-third is 1.2 apart
    [InlineData(0.5f, 5, 3)] // first-third is exactly 1.0: linked
    [InlineData(0.5f, 1, 2)] // one link per particle, to the first later one in range
    public void Three_particles_in_a_row(float spacing, int maxConnections, int expectedLinks)
    {
        var (host, links, emitter) = Build(maxConnections);
        Place(emitter, Row(3, spacing));

        host.Step();

        Assert.Equal(expectedLinks, links.LinksDrawn);
        Assert.Equal(expectedLinks, links.lineRenderer.Count(l => l.Enabled));
    }

    [Fact]
    public void Links_join_the_particles_they_connect()
    {
        var (host, links, emitter) = Build(maxConnections: 1);
        Place(emitter, Row(3, 0.5f));

        host.Step();

        // With one link per particle, the one at 0 joins the one at 0.5, which joins the one at 1;
        // the last has no later particle left to join.
        Assert.Equal(new[] { (0f, 0.5f), (0.5f, 1f) },
            links.lineRenderer.Take(2).Select(l => (l.GetPosition(0).X, l.GetPosition(1).X)));
    }

    [Fact]
    public void More_qualifying_pairs_than_the_limit_draw_exactly_the_limit()
    {
        var (host, links, emitter) = Build(maxConnections: 5, maxLines: 4);
        // Six particles at most 0.5 apart give 5 + 4 + 3 + 2 + 1 pairs. Five connections per
        // particle would allow them all, so the limit of 4 lines is what stops the drawing.
        Place(emitter, Row(6, 0.1f)); // 15 pairs in range

        host.Step();

        Assert.Equal(4, links.LinksDrawn);
        Assert.Equal(4, links.lineRenderer.Count);
    }

    [Fact]
    public void Lines_are_reused_then_hidden_and_destroyed_only_when_the_limit_drops()
    {
        var (host, links, emitter) = Build();
        Place(emitter, Row(4, 0.1f)); // 6 pairs
        host.Step();
        LineStrip first = links.lineRenderer[0];

        Place(emitter, Row(2, 0.1f)); // 1 pair
        host.Step();
        Assert.Same(first, links.lineRenderer[0]);
        // The five lines no longer needed stay in the list, disabled, ready for a later frame with
        // more pairs.
        Assert.Equal(6, links.lineRenderer.Count);
        Assert.Equal(1, links.lineRenderer.Count(l => l.Enabled));

        // Lowering the limit below the 6 lines held is what shrinks the list; the count is read
        // after two steps.
        links.maxLineRenderers = 2;
        host.Step();
        host.Step();
        Assert.Equal(2, links.lineRenderer.Count);
    }

    [Fact]
    public void A_foreign_custom_simulation_space_is_refused_with_its_name()
    {
        var (host, _, emitter) = Build();
        emitter.SimulationSpace = ParticleSpace.Custom;
        // The transform belongs to an object other than the emitter's own, which is the case the
        // script refuses.
        emitter.CustomSpace = new SceneObject("elsewhere").Transform;
        Place(emitter, Row(2, 0.1f));

        // The host wraps what a component throws during a step, so the script's own message is
        // found on the inner exception.
        var failure = Assert.Throws<InvalidOperationException>(() => host.Step());

        Assert.Equal("Unsupported simulation space 'Custom'.", failure.InnerException!.Message);
    }
}
