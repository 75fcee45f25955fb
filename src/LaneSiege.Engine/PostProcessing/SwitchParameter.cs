namespace LaneSiege.Engine.PostProcessing;

/// <summary>A setting that does not blend (an enum such as a mode); it switches to a volume's value as soon as that volume has any weight.</summary>
public class SwitchParameter<T>(T value, bool overrideState = false) : EffectParameter<T>(value, overrideState);
