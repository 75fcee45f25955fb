namespace LaneSiege.Engine.PostProcessing;

/// <summary>A bool setting; it switches to a volume's value as soon as that volume has any weight.</summary>
public sealed class SwitchBool(bool value = false, bool overrideState = false) : EffectParameter<bool>(value, overrideState);
