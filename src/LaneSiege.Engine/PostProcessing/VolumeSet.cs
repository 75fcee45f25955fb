namespace LaneSiege.Engine.PostProcessing;

/// <summary>The effect volumes of one host, in registration order.</summary>
internal sealed class VolumeSet : List<EffectVolume>;
