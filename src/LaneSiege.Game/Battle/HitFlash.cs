using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>
/// Shows each hit a unit takes: its model flashes white for a moment and the damage rises above it in a
/// small number (hits close together add up into one number). Reads the unit's health; changes nothing.
/// </summary>
public sealed class HitFlash : Behaviour
{
    /// <summary>The material property the lit shader flashes by.</summary>
    public const string FlashProperty = "_Flash";

    /// <summary>Seconds a flash takes to fade.</summary>
    public const float FlashTime = 0.14f;

    /// <summary>Seconds between two damage numbers of one unit.</summary>
    public const float LabelInterval = 0.3f;

    /// <summary>The floating damage number; none shows when unset.</summary>
    public Template? DamageLabel;

    /// <summary>Height of the number above the unit.</summary>
    public float LabelHeight = 6f;

    private static readonly NumberTexts DamageTexts = new("-", "");

    private readonly List<MeshShape> _shapes = [];
    private EnemyWay? _way;
    private float _last = float.NaN;
    private float _flash;
    private float _pending;
    private float _sinceLabel = LabelInterval;

    /// <summary>Hits seen so far (for sounds and tests).</summary>
    public int Hits { get; private set; }

    protected override void Start()
    {
        _way = Object.GetComponent<EnemyWay>();
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).Object.GetComponentsInChildren(_shapes);
        // The property exists from the start (unlit, as unset), so a first hit in mid-match adds none.
        foreach (var shape in _shapes)
        {
            if (!shape.Material.HasProperty(FlashProperty))
                shape.Material.SetFloat(FlashProperty, 0f);
        }
    }

    protected override void LateUpdate()
    {
        if (_way is null)
            return;
        var health = _way.health;
        _sinceLabel += Time.DeltaTime;
        if (!float.IsNaN(_last) && health < _last - 0.001f && !_way.IsDying)
        {
            _flash = 1f;
            _pending += _last - health;
            Hits++;
            Sounds.GameSounds.Play(Sounds.SoundNames.Hit, 0.5f);
        }

        _last = health;
        if (_pending > 0f && _sinceLabel >= LabelInterval)
            ShowDamage();
        if (_flash > 0f || _way.IsDying)
        {
            _flash = _way.IsDying ? 0f : MathF.Max(0f, _flash - (Time.DeltaTime / FlashTime));
            foreach (var shape in _shapes)
                shape.Material.SetFloat(FlashProperty, _flash);
        }
    }

    private void ShowDamage()
    {
        var amount = _pending;
        _pending = 0f;
        _sinceLabel = 0f;
        if (DamageLabel is null)
            return;
        var label = Instantiate(DamageLabel, Transform.Position + new Vector3(0.8f, LabelHeight, 0f), Quaternion.Identity);
        if (label.GetComponent<FloatingLabel>() is { } text)
        {
            var shown = MathF.Ceiling(amount);
            text.SetText(shown is >= 0f and < 1000f ? DamageTexts.Of((int)shown) : "-" + shown.ToString(CultureInfo.InvariantCulture));
        }
        Destroy(label, 0.8f);
    }
}
