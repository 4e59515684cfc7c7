using Content.Synth.Dsp;

namespace Content.Synth.Sfx;

/// <summary>A named effect file (assets/Resources/Sfx/&lt;name&gt;.ogg) and the routine that makes it.</summary>
public sealed record SfxEntry(string Name, SfxGroup Group, Func<Rng, StereoBuffer> Render);
