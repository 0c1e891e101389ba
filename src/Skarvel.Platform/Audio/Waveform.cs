namespace Skarvel.Platform;

/// <summary>Oscillator shapes of <see cref="ProceduralAudio.Tone"/>.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }
