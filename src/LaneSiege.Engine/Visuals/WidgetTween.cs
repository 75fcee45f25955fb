using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Engine.Visuals;

/// <summary>Turns the states of an animator into motion of a widget: each state named in <see cref="Motions"/>
/// moves and scales <see cref="Target"/> as its <see cref="WidgetMotion"/> says, from the moment the state is
/// played. States without a motion leave the widget where the last one put it. Headless hosts run it too, so
/// tests see the same poses as the window.</summary>
public sealed class WidgetTween : Behaviour
{
    private Vector2 _baseMin;
    private Vector2 _baseMax;
    private Vector2 _baseScale = Vector2.One;
    private bool _captured;
    private string? _state;
    private float _lastTime;
    private bool _ended;

    /// <summary>The animator whose states drive the motion; the one on the same object when unset.</summary>
    public Animator? Animator { get; set; }

    public Widget? Target { get; set; }

    public Dictionary<string, WidgetMotion> Motions { get; } = new(StringComparer.Ordinal);

    /// <summary>The widget is shown whenever this object becomes active (an arrow switched on).</summary>
    public bool ShowWithObject { get; set; }

    /// <summary>The widget is hidden whenever this object is deactivated (a hint put away).</summary>
    public bool HideWithObject { get; set; }

    /// <summary>Adds a state's motion and returns this tween, for chained set-up.</summary>
    public WidgetTween With(string state, WidgetMotion motion)
    {
        Motions[state] = motion;
        return this;
    }

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        if (ShowWithObject)
        {
            Target?.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        if (HideWithObject)
        {
            Target?.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (Target is null || Animator is null || Animator.IsDestroyed)
        {
            return;
        }

        if (!_captured)
        {
            _baseMin = Target.Layout.OffsetMin;
            _baseMax = Target.Layout.OffsetMax;
            _baseScale = Target.Scale;
            _captured = true;
        }

        var state = Animator.CurrentState;
        var time = Animator.StateTime;
        var restarted = state != _state || time < _lastTime;
        _state = state;
        _lastTime = time;
        if (!Motions.TryGetValue(state, out var motion))
        {
            return;
        }

        if (restarted)
        {
            _ended = false;
            if (motion.ShowAtStart)
            {
                Target.Active = true;
            }
        }

        if (_ended)
        {
            return;
        }

        var (offset, scale, done) = motion.Sample(time);
        Target.Layout.OffsetMin = _baseMin + offset;
        Target.Layout.OffsetMax = _baseMax + offset;
        Target.Scale = _baseScale * scale;
        if (done)
        {
            _ended = true;
            if (motion.HideAtEnd)
            {
                Target.Active = false;
            }
        }
    }
}
