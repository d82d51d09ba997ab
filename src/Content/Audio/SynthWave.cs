/*
 * Names the waveform shapes a recipe can pass to Synth.Tone.
 */
namespace Holdout.Content.Audio;

public enum SynthWave { Sine, Triangle, Saw, Square }
