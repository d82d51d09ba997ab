/*
 * Renders each piece of music into its own buffer by laying notes at times in seconds, worked out
 * from a beat length or written directly. The public methods choose chords, riffs and drum hits;
 * the private instruments turn MIDI note numbers into hertz and layer tones or noise onto the
 * buffer they are given. Loops end in FinishLoop and stingers in Finish, and both normalise the
 * level, so gains within a piece only set the balance between its parts. Noise comes from the one
 * generator passed in, so reordering snares, hats and other noise calls changes the exact samples.
 */
namespace Holdout.Content.Audio;

/// <summary>
/// The game's music: three short loops (title and map, gameplay, results) and the stingers for a level's
/// start, a win and a loss, written as notes on a beat grid and rendered with a few simple instruments.
/// Loops are rendered with their tails and folded, so the last bar rings into the first.
/// </summary>
public static class SynthMusic
{
    /// <summary>
    /// Gain per chord note, not per chord: three or four pads sound together, so it sits well below
    /// the other instruments.
    /// </summary>
    private const float PadLevel = 0.12f;

    /// <summary>Title and map: a steady, hopeful march in A minor, 100 bpm, 8 bars.</summary>
    public static float[] Title(SynthNoise n)
    {
        const float bpm = 100f;
        const int bars = 8;
        float beat = 60f / bpm;
        // 8 bars of 4 beats at 0.6 s make 19.2 s; the extra 2 s hold the notes and echoes that
        // ring past the last bar until FinishLoop folds them back.
        float[] b = Synth.Buffer(bars * 4 * beat + 2f);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]]; // Am F C G
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar % 4];
            float t0 = bar * 4 * beat;
            foreach (int note in chord) Pad(b, t0, 4 * beat, note + 12, PadLevel);
            Bass(b, t0, beat * 1.5f, chord[0] - 12, 0.5f);
            Bass(b, t0 + beat * 2f, beat * 1.5f, chord[0] - 12, 0.45f);
            for (int step = 0; step < 8; step++)
            {
                // The index wraps over three chord notes while the second half jumps an octave:
                // for the first chord the steps give 69, 72, 76, 69, then 84, 88, 81, 84.
                int note = chord[step % 3] + (step >= 4 ? 24 : 12);
                Pluck(b, t0 + step * beat * 0.5f, beat * 0.45f, note, 0.16f);
            }
            Kick(b, t0, 0.7f);
            Kick(b, t0 + 2 * beat, 0.6f);
            Snare(b, n, t0 + beat, 0.3f);
            Snare(b, n, t0 + 3 * beat, 0.3f);
            for (int h = 0; h < 8; h++) Hat(b, n, t0 + h * beat * 0.5f, h % 2 == 0 ? 0.12f : 0.07f);
        }
        return FinishLoop(b, bars * 4 * beat, 0.1f);
    }

    /// <summary>Gameplay: driving minor riff, 132 bpm, 8 bars.</summary>
    public static float[] Gameplay(SynthNoise n)
    {
        const float bpm = 132f;
        const int bars = 8;
        float beat = 60f / bpm;
        float[] b = Synth.Buffer(bars * 4 * beat + 2f);
        // One root per bar, read without wrapping, so raising the bar count needs more entries
        // here.
        int[] roots = [45, 45, 41, 43, 45, 45, 48, 43]; // A A F G A A C G
        // Semitones above the bar's root, one per half beat; with root 45 and the octave drop
        // below, the bass plays 33, 33, 45, 33, 43, 33, 40, 33.
        int[] riff = [0, 0, 12, 0, 10, 0, 7, 0];
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            int root = roots[bar];
            for (int step = 0; step < 8; step++)
                Bass(b, t0 + step * beat * 0.5f, beat * 0.42f, root + riff[step] - 12, 0.42f);
            Pad(b, t0, 4 * beat, root + 12, PadLevel * 0.8f);
            // Root and fifth only, with no third, so the same pad fits every root and the minor
            // colour is left to the lead.
            Pad(b, t0, 4 * beat, root + 19, PadLevel * 0.8f);
            if (bar % 2 == 1)
            {
                int[] lead = [root + 24, root + 27, root + 31, root + 29];
                for (int k = 0; k < 4; k++) Pluck(b, t0 + k * beat, beat * 0.8f, lead[k], 0.14f);
            }
            for (int k = 0; k < 4; k++) Kick(b, t0 + k * beat, 0.75f);
            Snare(b, n, t0 + beat, 0.4f);
            Snare(b, n, t0 + 3 * beat, 0.4f);
            // Four hats per beat; the accent at remainder 2 falls halfway between two kicks.
            for (int h = 0; h < 16; h++) Hat(b, n, t0 + h * beat * 0.25f, h % 4 == 2 ? 0.12f : 0.06f);
        }
        return FinishLoop(b, bars * 4 * beat, 0.08f);
    }

    /// <summary>Results: a calm loop in C major, 84 bpm, 4 bars.</summary>
    public static float[] Results(SynthNoise n)
    {
        const float bpm = 84f;
        const int bars = 4;
        float beat = 60f / bpm;
        float[] b = Synth.Buffer(bars * 4 * beat + 2f);
        int[][] chords = [[48, 52, 55, 59], [45, 48, 52, 55], [41, 45, 48, 52], [43, 47, 50, 53]]; // Cmaj7 Am7 Fmaj7 G7
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar];
            float t0 = bar * 4 * beat;
            foreach (int note in chord) Pad(b, t0, 4 * beat, note + 12, PadLevel);
            Bass(b, t0, beat * 3f, chord[0] - 12, 0.4f);
            // The index runs 1, 3, 1, 3, picking each chord's third and seventh; the root is left
            // to the bass and pad.
            for (int step = 0; step < 4; step++) Pluck(b, t0 + step * beat, beat * 0.9f, chord[(step * 2 + 1) % 4] + 24, 0.12f);
            Kick(b, t0, 0.4f);
            Hat(b, n, t0 + 2 * beat, 0.05f);
        }
        return FinishLoop(b, bars * 4 * beat, 0.25f);
    }

    /// <summary>Level start: a short brass-like call.</summary>
    public static float[] LevelStart(SynthNoise n)
    {
        float[] b = Synth.Buffer(1.8f);
        (float t, float len, int note)[] line = [(0f, 0.12f, 67), (0.14f, 0.12f, 67), (0.28f, 0.12f, 72), (0.42f, 1f, 76)];
        foreach (var (t, len, note) in line) Brass(b, t, len, note, 0.35f);
        // These two quieter notes join the call's last note, 76, to complete a C major chord while
        // the tune stays on top.
        Brass(b, 0.42f, 1f, 72, 0.2f);
        Brass(b, 0.42f, 1f, 67, 0.2f);
        Kick(b, 0.42f, 0.6f);
        Synth.Noise(b, n, 0.42f, 1.2f, 6000f, 3000f, 0.8f, 0.05f, SynthEnvelope.Hit(0.3f));
        return Finish(b);
    }

    /// <summary>A won level: a rising major arpeggio landing on a bright chord.</summary>
    public static float[] Win(SynthNoise n)
    {
        float[] b = Synth.Buffer(2.8f);
        int[] run = [60, 64, 67, 72, 76, 79];
        // The last run note starts at 0.45 s and lasts until 0.85 s, so it overlaps the chord that
        // lands at 0.6 s.
        for (int i = 0; i < run.Length; i++) Pluck(b, i * 0.09f, 0.4f, run[i], 0.3f);
        foreach (int note in new[] { 72, 76, 79, 84 }) Brass(b, 0.6f, 1.6f, note, 0.2f);
        Bass(b, 0.6f, 1.6f, 48, 0.5f);
        Kick(b, 0.6f, 0.7f);
        Synth.Noise(b, n, 0.6f, 2f, 9000f, 6000f, 1f, 0.06f, SynthEnvelope.Hit(0.5f));
        return Finish(b);
    }

    /// <summary>A lost level: a slow, falling minor line over a low drone.</summary>
    public static float[] Loss(SynthNoise n)
    {
        float[] b = Synth.Buffer(3f);
        (float t, int note)[] line = [(0f, 64), (0.35f, 63), (0.7f, 62), (1.05f, 61)];
        // The first three notes last 0.4 s but start 0.35 s apart, so they slur together; only the
        // last, at 1.05 s, is held.
        foreach (var (t, note) in line) Brass(b, t, t < 1f ? 0.4f : 1.6f, note, 0.3f);
        Pad(b, 0f, 2.8f, 45, 0.25f);
        Pad(b, 0f, 2.8f, 52, 0.15f);
        Synth.Rumble(b, n, 0f, 2.8f, 300f, 120f, 0.15f, SynthEnvelope.Swell(0.4f, 1f));
        return Finish(b);
    }

    /// <summary>
    /// A soft sustained chord voice: two detuned saws over a sine an octave below.
    /// </summary>
    private static void Pad(float[] b, float t, float len, int note, float gain)
    {
        float hz = Synth.MidiToHz(note);
        // With sustain at 1 the decay has no effect, so the note holds full level between its
        // swell and release.
        var env = new SynthEnvelope(0.25f, 0f, 1e6f, 1f, 0.4f);
        // The extra 0.3 s puts the 0.4 s release from 0.1 s before the written end to 0.3 s after
        // it, under the next chord's attack, so chord changes leave no gap.
        Synth.Tone(b, t, len + 0.3f, SynthWave.Saw, hz * 0.997f, hz * 0.997f, gain * 0.5f, env);
        // The saws sit 0.3 % either side of the pitch; at 440 Hz they differ by about 2.6 Hz,
        // which is heard as a slow beating.
        Synth.Tone(b, t, len + 0.3f, SynthWave.Saw, hz * 1.003f, hz * 1.003f, gain * 0.5f, env, 0.37f);
        Synth.Tone(b, t, len + 0.3f, SynthWave.Sine, hz * 0.5f, hz * 0.5f, gain * 0.6f, env);
    }

    private static void Bass(float[] b, float t, float len, int note, float gain)
    {
        float hz = Synth.MidiToHz(note);
        // The square falls faster and to a lower sustain than the sine, so a bass note starts
        // bright and turns rounder as it is held.
        Synth.Tone(b, t, len, SynthWave.Square, hz, hz, gain * 0.35f, new SynthEnvelope(0.004f, 0.02f, 0.15f, 0.5f, 0.03f));
        Synth.Tone(b, t, len, SynthWave.Sine, hz, hz, gain * 0.7f, new SynthEnvelope(0.004f, 0.02f, 0.3f, 0.6f, 0.03f));
    }

    private static void Pluck(float[] b, float t, float len, int note, float gain)
    {
        float hz = Synth.MidiToHz(note);
        // The decay follows the note's length, so short and long plucks die away in the same
        // proportion: a 0.27 s note decays with about 0.095 s.
        Synth.Tone(b, t, len, SynthWave.Triangle, hz, hz, gain, SynthEnvelope.Hit(len * 0.35f));
        Synth.Tone(b, t, len * 0.5f, SynthWave.Square, hz * 2f, hz * 2f, gain * 0.12f, SynthEnvelope.Hit(len * 0.1f));
    }

    private static void Brass(float[] b, float t, float len, int note, float gain)
    {
        float hz = Synth.MidiToHz(note);
        var env = new SynthEnvelope(0.03f, 0.05f, 0.6f, 0.6f, 0.15f);
        Synth.Tone(b, t, len, SynthWave.Saw, hz, hz, gain, env);
        Synth.Tone(b, t, len, SynthWave.Saw, hz * 1.005f, hz * 1.005f, gain * 0.6f, env, 0.5f);
    }

    private static void Kick(float[] b, float t, float gain)
    {
        Synth.Tone(b, t, 0.3f, SynthWave.Sine, 140f, 45f, gain, SynthEnvelope.Hit(0.09f));
    }

    private static void Snare(float[] b, SynthNoise n, float t, float gain)
    {
        Synth.Noise(b, n, t, 0.18f, 3500f, 2500f, 0.7f, gain, SynthEnvelope.Hit(0.05f));
        Synth.Tone(b, t, 0.08f, SynthWave.Triangle, 220f, 170f, gain * 0.6f, SynthEnvelope.Hit(0.03f));
    }

    private static void Hat(float[] b, SynthNoise n, float t, float gain)
    {
        Synth.Noise(b, n, t, 0.05f, 9000f, 9000f, 1.5f, gain, SynthEnvelope.Hit(0.012f));
    }

    private static float[] FinishLoop(float[] b, float loopSeconds, float echoMix)
    {
        // Echo and filter run before the fold, so repeats that spill past the loop's end also wrap
        // into its start.
        Synth.Echo(b, 0.33f, 0.35f, echoMix);
        Synth.Lowpass(b, 11000f);
        float[] loop = Synth.FoldTail(b, loopSeconds);
        // Normalising waits until after the fold, because adding the tail to the opening can raise
        // the peak. No edge fade follows, as it would leave a dip at every repeat.
        Synth.Normalize(loop, 0.7f);
        return loop;
    }

    private static float[] Finish(float[] b)
    {
        Synth.Echo(b, 0.25f, 0.3f, 0.15f);
        Synth.Normalize(b, 0.8f);
        // The fade comes last and can only lower samples, so the 0.8 peak still holds as a ceiling
        // and any echo left at the end dies into silence.
        Synth.FadeEdges(b, 0.002f, 0.2f);
        return b;
    }
}
