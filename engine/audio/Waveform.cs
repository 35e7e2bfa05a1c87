namespace Engine.Audio;

/// <summary>The basic shapes the <see cref="Synth"/> tones can have.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>White noise, a new random level every cycle of the tone's frequency (higher frequency, brighter hiss).</summary>
    Noise,
}
