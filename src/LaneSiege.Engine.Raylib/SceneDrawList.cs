using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// What one frame draws and plays, gathered from the active scene and the survivor scene: cameras by
/// depth, shapes, lines, particle emitters, world-space canvases and audio sources of objects active in
/// the hierarchy. The lists are reused from frame to frame.
/// </summary>
public sealed class SceneDrawList
{
    /// <summary>Cameras in drawing order (lower depth first).</summary>
    public List<Camera> Cameras { get; } = [];

    public List<MeshShape> Shapes { get; } = [];

    public List<LineStrip> Lines { get; } = [];

    public List<ParticleEmitter> Emitters { get; } = [];

    public List<Canvas> WorldCanvases { get; } = [];

    public List<AudioSource> AudioSources { get; } = [];

    /// <summary>Refills the lists from the host's scenes.</summary>
    public void Gather(GameHost host)
    {
        Cameras.Clear();
        Shapes.Clear();
        Lines.Clear();
        Emitters.Clear();
        WorldCanvases.Clear();
        AudioSources.Clear();
        Walk(host.Scenes.ActiveScene);
        Walk(host.Scenes.Survivors);

        // Stable insertion sort: cameras of equal depth keep scene order.
        for (var i = 1; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            var j = i - 1;
            while (j >= 0 && Cameras[j].Depth > c.Depth)
            {
                Cameras[j + 1] = Cameras[j];
                j--;
            }

            Cameras[j + 1] = c;
        }
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i].Transform);
        }
    }

    private void Visit(Transform transform)
    {
        var obj = transform.Object;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshShape { Visible: true } shape:
                    Shapes.Add(shape);
                    break;
                case LineStrip { Enabled: true, PositionCount: >= 2 } line:
                    Lines.Add(line);
                    break;
                case ParticleEmitter { ParticleCount: > 0 } emitter:
                    Emitters.Add(emitter);
                    break;
                case Camera camera:
                    Cameras.Add(camera);
                    break;
                case Canvas { RenderMode: RenderMode.WorldSpace, IsVisible: true } canvas:
                    WorldCanvases.Add(canvas);
                    break;
                case AudioSource audio:
                    AudioSources.Add(audio);
                    break;
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i));
        }
    }
}
