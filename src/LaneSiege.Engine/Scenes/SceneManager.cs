using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Scenes;

/// <summary>The build list of scenes (index and name, each with a builder) and scene loading.
/// A load replaces the active scene at the start of a later frame: every object of the old scene is destroyed
/// except those handed to <see cref="DontDestroyOnLoad"/>; the new scene's objects wake in build order, then
/// <see cref="SceneLoaded"/> is raised, then their starts run in the same frame.</summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _byIndex = [];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = [];

    internal SceneManager(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene(host, -1, "Start") { IsLoaded = true };
        Survivors = new Scene(host, -1, "DontDestroyOnLoad") { IsLoaded = true };
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects that survive loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Raised after a loaded scene's objects woke, before their starts.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Number of scenes in the build list (highest index + 1).</summary>
    public int SceneCount => _byIndex.Count == 0 ? 0 : _byIndex.Keys.Max() + 1;

    /// <summary>True while a load is queued or in progress.</summary>
    public bool IsLoading => _pending.Count > 0;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        _byIndex[buildIndex] = (name, build);
        _byName[name] = buildIndex;
    }

    public string GetSceneName(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var s) ? s.Name : "";

    public int GetBuildIndex(string name) => _byName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public SceneLoadOperation LoadScene(int buildIndex) => Queue(buildIndex, 0);

    public SceneLoadOperation LoadScene(string name) => LoadScene(IndexOf(name));

    /// <summary>Loads a scene over a few frames with progress 0..0.9, then activates it.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Queue(buildIndex, _host.Options.AsyncLoadFrames);

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexOf(name));

    /// <summary>Moves an object's root into the survivor scene so loads keep it.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        if (root.Scene == Survivors) return;
        if (root.Scene is null)
        {
            Survivors.Add(root);
            return;
        }
        root.Scene.MoveRootTo(root, Survivors);
    }

    private int IndexOf(string name) =>
        _byName.TryGetValue(name, out var i) ? i : throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));

    private SceneLoadOperation Queue(int buildIndex, int frames)
    {
        if (!_byIndex.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene with that build index.");
        var op = new SceneLoadOperation(buildIndex, frames);
        if (frames == 0)
        {
            op.FramesLeft = 0;
            op.Progress = 0.9f;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Frame step 1: advance loads and activate the ones that are ready, in request order.</summary>
    internal void ProcessLoads()
    {
        if (_pending.Count == 0) return;
        var n = _pending.Count; // loads requested while activating wait for the next frame
        var activated = 0;
        // A load shows 0.9 for at least one frame before it activates.
        while (activated < n)
        {
            var op = _pending[activated];
            if (op.FramesLeft > 0 || !op.AllowSceneActivation) break;
            activated++;
            Activate(op);
        }
        for (var i = activated; i < n; i++)
        {
            var op = _pending[i];
            if (op.FramesLeft == 0) continue;
            op.FramesLeft--;
            op.Progress = 0.9f * (op.TotalFrames - op.FramesLeft) / op.TotalFrames;
        }
        _pending.RemoveRange(0, activated);
    }

    private void Activate(SceneLoadOperation op)
    {
        var old = ActiveScene;
        old.IsLoaded = false;
        var (name, build) = _byIndex[op.BuildIndex];
        var scene = new Scene(_host, op.BuildIndex, name);
        // The new scene is active first, so objects created by OnDestroy of the old one land in it.
        ActiveScene = scene;
        for (var i = old.Roots.Count - 1; i >= 0; i--)
        {
            if (i < old.Roots.Count) _host.Lifecycle.DestroyNow(old.Roots[i]);
        }
        _host.Guard(() => build(scene));
        scene.IsLoaded = true;
        // A snapshot: an Awake may move its object to the survivors or create new roots (which wake on their own).
        foreach (var root in scene.Roots.ToArray())
        {
            if (!root.IsDestroyed) _host.Lifecycle.Register(root);
        }
        var handler = SceneLoaded;
        if (handler is not null) _host.Guard(() => handler(scene));
        op.Complete();
    }
}
