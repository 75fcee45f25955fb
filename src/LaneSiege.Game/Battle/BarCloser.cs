/*
 * Looks up the Animator and Canvas beside it once in Start, then polls the animator's state in
 * LateUpdate and switches only the canvas off.
 */
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>Hides a health bar once its animator plays "CloseHealth".</summary>
public sealed class BarCloser : Behaviour
{
    private Animator? _anim;
    private Canvas? _canvas;

    protected override void Start()
    {
        _anim = Object.GetComponent<Animator>();
        _canvas = Object.GetComponent<Canvas>();
    }

    protected override void LateUpdate()
    {
        // Does nothing if either component is missing.
        if (_anim is not null && _canvas is not null && _anim.IsInState("CloseHealth"))
            _canvas.Enabled = false;
    }
}
