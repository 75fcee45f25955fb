/*
 * Turns engine callbacks into text that tests can compare: each hook override appends its label
 * and hook name to Log, so probes given the same list show the order of calls across objects.
 */
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Tests;

/// <summary>A behaviour that writes every hook it receives into a shared log.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Assign a common list before hooks fire, since earlier entries stay behind in the private
    /// one.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public string Label { get; set; } = "p";

    public int Updates { get; private set; }

    protected override void Awake() => Log.Add($"{Label}.Awake");

    protected override void OnEnable() => Log.Add($"{Label}.OnEnable");

    protected override void Start() => Log.Add($"{Label}.Start");

    protected override void Update()
    {
        Updates++;
        Log.Add($"{Label}.Update");
    }

    protected override void LateUpdate() => Log.Add($"{Label}.LateUpdate");

    protected override void OnDisable() => Log.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Log.Add($"{Label}.OnDestroy");

    /// <summary>
    /// The entry holds the other side's tag, not its label: zone.Enter(Enemy).
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Log.Add($"{Label}.Enter({other.Object.Tag})");

    protected override void OnParticleTrigger() => Log.Add($"{Label}.Particle");
}
