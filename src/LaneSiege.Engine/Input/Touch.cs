using System.Numerics;

namespace LaneSiege.Engine.Input;

/// <summary>One finger on the screen during the current frame. Positions are screen pixels with the
/// origin at the bottom-left corner and y pointing up.</summary>
/// <param name="FingerId">Stable id of the finger for as long as it touches; the mouse is finger 0.</param>
/// <param name="Position">Where the finger is.</param>
/// <param name="DeltaPosition">How far it moved since the last frame.</param>
/// <param name="Phase">Where the touch is in its life.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
