namespace Holdout.Content.Audio;

/// <summary>
/// Recipes for the game's sound effects. Shots and hits start and end at silence, so the same clip can be
/// restarted many times a second without clicks; loops (engines) are cross-faded into themselves.
/// </summary>
public static class SynthEffects
{
    /// <summary>The player's gatling: a crack, a punchy body and a short thump, 0.14 s.</summary>
    public static float[] MachineGun(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.14f);
        Synth.Noise(b, n, 0f, 0.012f, 6000f, 3000f, 0.7f, 0.9f, SynthEnvelope.Hit(0.004f));
        Synth.Noise(b, n, 0f, 0.12f, 1400f, 500f, 0.9f, 1.1f, SynthEnvelope.Hit(0.03f));
        Synth.Tone(b, 0f, 0.09f, SynthWave.Sine, 160f, 55f, 0.8f, SynthEnvelope.Hit(0.03f));
        Synth.Saturate(b, 2.2f);
        return Finish(b, 0.9f);
    }

    /// <summary>A rifle crack with a long, rolling tail.</summary>
    public static float[] Sniper(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.9f);
        Synth.Noise(b, n, 0f, 0.02f, 8000f, 4000f, 0.8f, 1.2f, SynthEnvelope.Hit(0.006f));
        Synth.Noise(b, n, 0f, 0.25f, 1800f, 300f, 0.8f, 1f, SynthEnvelope.Hit(0.06f));
        Synth.Tone(b, 0f, 0.2f, SynthWave.Sine, 120f, 40f, 1f, SynthEnvelope.Hit(0.07f));
        Synth.Rumble(b, n, 0.02f, 0.85f, 900f, 150f, 0.5f, SynthEnvelope.Hit(0.25f));
        Synth.Saturate(b, 1.8f);
        Synth.Echo(b, 0.11f, 0.3f, 0.25f);
        return Finish(b, 0.95f);
    }

    /// <summary>A helper's rifle: lighter and higher than the player's gun so the two read apart.</summary>
    public static float[] HelperGun(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.16f);
        Synth.Noise(b, n, 0f, 0.01f, 7000f, 4000f, 0.7f, 0.7f, SynthEnvelope.Hit(0.003f));
        Synth.Noise(b, n, 0f, 0.14f, 2200f, 900f, 1f, 0.9f, SynthEnvelope.Hit(0.025f));
        Synth.Tone(b, 0f, 0.06f, SynthWave.Sine, 240f, 90f, 0.4f, SynthEnvelope.Hit(0.02f));
        Synth.Saturate(b, 1.6f);
        return Finish(b, 0.8f);
    }

    /// <summary>A cannon: deep boom with a blast of air.</summary>
    public static float[] TankFire(SynthNoise n)
    {
        float[] b = Synth.Buffer(1.2f);
        Synth.Tone(b, 0f, 0.5f, SynthWave.Sine, 90f, 30f, 1.2f, SynthEnvelope.Hit(0.15f));
        Synth.Noise(b, n, 0f, 0.05f, 3000f, 1000f, 0.7f, 1f, SynthEnvelope.Hit(0.015f));
        Synth.Rumble(b, n, 0f, 1.15f, 1500f, 120f, 0.9f, SynthEnvelope.Hit(0.3f));
        Synth.Saturate(b, 2f);
        return Finish(b, 0.95f);
    }

    /// <summary>A small energy blaster, pitched down fast.</summary>
    public static float[] DroneFire(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.25f);
        Synth.Tone(b, 0f, 0.22f, SynthWave.Square, 1600f, 300f, 0.35f, SynthEnvelope.Hit(0.06f));
        Synth.Noise(b, n, 0f, 0.08f, 3000f, 1200f, 1f, 0.5f, SynthEnvelope.Hit(0.02f));
        Synth.Lowpass(b, 5000f);
        return Finish(b, 0.7f);
    }

    /// <summary>Aircraft guns: a fast rattle of small shots.</summary>
    public static float[] PlaneFire(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.5f);
        for (int i = 0; i < 6; i++)
        {
            float t = i * 0.075f;
            Synth.Noise(b, n, t, 0.07f, 2500f, 900f, 1f, 0.8f, SynthEnvelope.Hit(0.018f));
            Synth.Tone(b, t, 0.05f, SynthWave.Sine, 200f, 80f, 0.4f, SynthEnvelope.Hit(0.015f));
        }
        Synth.Saturate(b, 1.8f);
        return Finish(b, 0.8f);
    }

    /// <summary>A bullet passing close: a rising then falling hiss (the Doppler shift).</summary>
    public static float[] BulletFlyBy(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.45f);
        Synth.Noise(b, n, 0f, 0.22f, 2500f, 5000f, 2f, 0.8f, new SynthEnvelope(0.2f, 0f, 0.05f, 0f, 0.02f));
        Synth.Noise(b, n, 0.2f, 0.25f, 4000f, 1200f, 2f, 0.8f, new SynthEnvelope(0.005f, 0f, 0.07f, 0f, 0.05f));
        return Finish(b, 0.6f);
    }

    /// <summary>An explosion; <paramref name="size"/> 0.5 (drone) to 2 (bomber) scales length, depth and debris.</summary>
    public static float[] Explosion(SynthNoise n, float size)
    {
        float length = 0.9f + 1.1f * size;
        float[] b = Synth.Buffer(length);
        Synth.Noise(b, n, 0f, 0.06f, 3500f, 1500f, 0.7f, 1.2f, SynthEnvelope.Hit(0.02f));
        Synth.Tone(b, 0f, 0.8f * size + 0.3f, SynthWave.Sine, 110f / MathF.Sqrt(size), 28f, 1.3f, SynthEnvelope.Hit(0.18f * size + 0.05f));
        Synth.Rumble(b, n, 0f, length, 2800f, 90f, 1.3f, new SynthEnvelope(0.004f, 0.03f, 0.22f * size + 0.08f, 0f, 0.1f));
        Synth.Crackle(b, n, 0.05f, length * 0.8f, 40f * size, 0.35f, SynthEnvelope.Hit(0.35f * size));
        Synth.Saturate(b, 1.6f + 0.4f * size);
        Synth.Lowpass(b, 9000f);
        return Finish(b, 0.98f);
    }

    /// <summary>What a bullet hitting a surface sounds like, by surface name (see <see cref="SynthBank"/>).</summary>
    public static float[] Impact(SynthNoise n, string surface)
    {
        float[] b = Synth.Buffer(0.35f);
        switch (surface)
        {
            case "sand":
                Synth.Noise(b, n, 0f, 0.2f, 900f, 500f, 0.7f, 0.9f, SynthEnvelope.Hit(0.05f));
                Synth.Crackle(b, n, 0f, 0.18f, 500f, 0.25f, SynthEnvelope.Hit(0.06f));
                Synth.Tone(b, 0f, 0.06f, SynthWave.Sine, 140f, 70f, 0.4f, SynthEnvelope.Hit(0.02f));
                break;
            case "snow":
                for (int i = 0; i < 4; i++)
                    Synth.Noise(b, n, i * 0.018f, 0.06f, 2600f, 1800f, 1.2f, 0.7f - i * 0.12f, SynthEnvelope.Hit(0.015f));
                Synth.Rumble(b, n, 0f, 0.2f, 1200f, 400f, 0.5f, SynthEnvelope.Hit(0.05f));
                break;
            case "metal":
                Synth.Noise(b, n, 0f, 0.01f, 7000f, 5000f, 1f, 0.9f, SynthEnvelope.Hit(0.003f));
                Synth.Modes(b, 0f, 820f, [1f, 2.76f, 5.4f, 8.93f], [0.08f, 0.05f, 0.03f, 0.02f], 0.7f);
                break;
            case "wood":
                Synth.Noise(b, n, 0f, 0.02f, 3000f, 2000f, 1f, 0.6f, SynthEnvelope.Hit(0.005f));
                Synth.Modes(b, 0f, 240f, [1f, 2.3f, 4.1f], [0.03f, 0.018f, 0.01f], 1f);
                break;
            case "flesh":
                Synth.Tone(b, 0f, 0.12f, SynthWave.Sine, 120f, 60f, 1f, SynthEnvelope.Hit(0.04f));
                Synth.Rumble(b, n, 0f, 0.15f, 1500f, 400f, 0.7f, SynthEnvelope.Hit(0.04f));
                break;
            case "rock":
            case "concrete":
                Synth.Noise(b, n, 0f, 0.05f, 5000f, 2500f, 0.8f, 1f, SynthEnvelope.Hit(0.012f));
                Synth.Crackle(b, n, 0.01f, 0.2f, 250f, 0.3f, SynthEnvelope.Hit(0.05f));
                Synth.Tone(b, 0f, 0.05f, SynthWave.Sine, 200f, 90f, 0.5f, SynthEnvelope.Hit(0.015f));
                break;
            case "wire":
                Synth.Modes(b, 0f, 2100f, [1f, 1.51f, 2.9f], [0.06f, 0.04f, 0.025f], 0.5f);
                Synth.Noise(b, n, 0f, 0.03f, 5000f, 3000f, 1f, 0.5f, SynthEnvelope.Hit(0.008f));
                break;
            default: // grass, dirt
                Synth.Rumble(b, n, 0f, 0.2f, 2500f, 700f, 0.9f, SynthEnvelope.Hit(0.04f));
                Synth.Tone(b, 0f, 0.05f, SynthWave.Sine, 150f, 80f, 0.35f, SynthEnvelope.Hit(0.015f));
                break;
        }
        return Finish(b, 0.75f);
    }

    /// <summary>An enemy taking a bullet: a meaty thud, larger enemies lower and longer.</summary>
    public static float[] EnemyHit(SynthNoise n, bool large)
    {
        float[] b = Synth.Buffer(large ? 0.35f : 0.2f);
        float k = large ? 0.7f : 1f;
        Synth.Tone(b, 0f, 0.15f / k, SynthWave.Sine, 180f * k, 70f * k, 1f, SynthEnvelope.Hit(0.05f / k));
        Synth.Noise(b, n, 0f, 0.06f, 2400f * k, 900f, 1f, 0.6f, SynthEnvelope.Hit(0.015f));
        Synth.Saturate(b, 1.5f);
        return Finish(b, 0.8f);
    }

    /// <summary>A drone hit: a tinny clank.</summary>
    public static float[] DroneHit(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.3f);
        Synth.Modes(b, 0f, 1350f, [1f, 1.93f, 3.1f], [0.05f, 0.035f, 0.02f], 0.6f);
        Synth.Noise(b, n, 0f, 0.02f, 6000f, 4000f, 1f, 0.5f, SynthEnvelope.Hit(0.005f));
        return Finish(b, 0.7f);
    }

    /// <summary>A headshot: a bright ping over a hit.</summary>
    public static float[] Headshot(SynthNoise n)
    {
        float[] b = EnemyHit(n, false);
        Array.Resize(ref b, Synth.ToSamples(0.5f));
        Synth.Tone(b, 0f, 0.45f, SynthWave.Sine, 2637f, 2637f, 0.35f, SynthEnvelope.Hit(0.12f));
        Synth.Tone(b, 0f, 0.3f, SynthWave.Sine, 3951f, 3951f, 0.15f, SynthEnvelope.Hit(0.08f));
        return Finish(b, 0.8f);
    }

    /// <summary>A melee swing: a quick whoosh ending in a dull knock.</summary>
    public static float[] EnemyAttack(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.35f);
        Synth.Noise(b, n, 0f, 0.2f, 600f, 2000f, 1.5f, 0.6f, new SynthEnvelope(0.15f, 0f, 0.03f, 0f, 0.02f));
        Synth.Tone(b, 0.17f, 0.12f, SynthWave.Sine, 110f, 60f, 0.9f, SynthEnvelope.Hit(0.04f));
        return Finish(b, 0.8f);
    }

    /// <summary>A parachute opening and fluttering.</summary>
    public static float[] Parachute(SynthNoise n)
    {
        float[] b = Synth.Buffer(1.2f);
        Synth.Noise(b, n, 0f, 0.25f, 400f, 1400f, 1f, 0.9f, new SynthEnvelope(0.05f, 0f, 0.08f, 0f, 0.05f));
        Synth.Rumble(b, n, 0.1f, 1.1f, 1800f, 900f, 0.6f, new SynthEnvelope(0.1f, 0.3f, 0.4f, 0f, 0.2f));
        float[] flutter = Synth.Buffer(1.2f);
        Synth.Noise(flutter, n, 0.15f, 1.0f, 900f, 700f, 1.5f, 0.6f, new SynthEnvelope(0.1f, 0.2f, 0.4f, 0f, 0.2f));
        Synth.Pulse(flutter, 17f, 0.8f, 2f);
        for (int i = 0; i < b.Length; i++) b[i] += flutter[i];
        return Finish(b, 0.6f);
    }

    /// <summary>A watch tower falling: creaks, a crash of timber and a heavy thud.</summary>
    public static float[] TowerFall(SynthNoise n)
    {
        float[] b = Synth.Buffer(2.6f);
        for (int i = 0; i < 3; i++)
            Synth.Tone(b, i * 0.22f, 0.3f, SynthWave.Saw, 90f + 25f * i, 70f + 20f * i, 0.18f, new SynthEnvelope(0.05f, 0.1f, 0.1f, 0f, 0.05f));
        Synth.Lowpass(b, 900f);
        Synth.Rumble(b, n, 0.8f, 1.6f, 3000f, 200f, 1.2f, SynthEnvelope.Hit(0.3f));
        Synth.Crackle(b, n, 0.8f, 1.2f, 120f, 0.4f, SynthEnvelope.Hit(0.35f));
        Synth.Tone(b, 0.85f, 0.8f, SynthWave.Sine, 70f, 30f, 1.2f, SynthEnvelope.Hit(0.25f));
        Synth.Saturate(b, 1.5f);
        return Finish(b, 0.95f);
    }

    /// <summary>A tank's diesel and tracks: low firing pulses and the clatter of links, 2 s loop.</summary>
    public static float[] TankEngine(SynthNoise n)
    {
        float[] b = Synth.Buffer(2.25f);
        Synth.Tone(b, 0f, 2.25f, SynthWave.Saw, 41f, 41f, 0.5f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Tone(b, 0f, 2.25f, SynthWave.Square, 20.5f, 20.5f, 0.25f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Lowpass(b, 350f);
        Synth.Pulse(b, 13.5f, 0.5f, 1.5f);
        Synth.Rumble(b, n, 0f, 2.25f, 500f, 500f, 0.35f, SynthEnvelope.Swell(0.001f, 0.001f));
        for (float t = 0f; t < 2.2f; t += 0.111f)
            Synth.Noise(b, n, t, 0.04f, 2200f, 1500f, 2f, 0.18f, SynthEnvelope.Hit(0.01f));
        return Loop(b, 0.25f, 0.7f);
    }

    /// <summary>A propeller plane: a buzzing engine chopped by the blades over wind, 2 s loop.</summary>
    public static float[] PlaneEngine(SynthNoise n)
    {
        float[] b = Synth.Buffer(2.25f);
        Synth.Tone(b, 0f, 2.25f, SynthWave.Saw, 96f, 96f, 0.4f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Tone(b, 0f, 2.25f, SynthWave.Saw, 97.5f, 97.5f, 0.3f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Lowpass(b, 1400f);
        Synth.Pulse(b, 32f, 0.45f, 1f);
        Synth.Rumble(b, n, 0f, 2.25f, 1800f, 1800f, 0.25f, SynthEnvelope.Swell(0.001f, 0.001f));
        return Loop(b, 0.25f, 0.65f);
    }

    /// <summary>A quad drone: two slightly detuned motors whining and beating, 2 s loop.</summary>
    public static float[] DroneEngine(SynthNoise n)
    {
        float[] b = Synth.Buffer(2.25f);
        Synth.Tone(b, 0f, 2.25f, SynthWave.Saw, 236f, 236f, 0.3f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Tone(b, 0f, 2.25f, SynthWave.Saw, 243f, 243f, 0.3f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Tone(b, 0f, 2.25f, SynthWave.Sine, 472f, 472f, 0.15f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Lowpass(b, 2500f);
        Synth.Noise(b, n, 0f, 2.25f, 3500f, 3500f, 0.8f, 0.1f, SynthEnvelope.Swell(0.001f, 0.001f));
        return Loop(b, 0.25f, 0.5f);
    }

    /// <summary>A helicopter: the thump of rotor blades over a turbine whine, 2 s loop.</summary>
    public static float[] HelicopterEngine(SynthNoise n)
    {
        float[] b = Synth.Buffer(2.25f);
        for (float t = 0f; t < 2.25f; t += 1f / 5.5f)
        {
            Synth.Rumble(b, n, t, 0.16f, 700f, 250f, 1f, SynthEnvelope.Hit(0.05f));
            Synth.Tone(b, t, 0.12f, SynthWave.Sine, 70f, 50f, 0.6f, SynthEnvelope.Hit(0.04f));
        }
        Synth.Tone(b, 0f, 2.25f, SynthWave.Sine, 1180f, 1180f, 0.05f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Rumble(b, n, 0f, 2.25f, 2500f, 2500f, 0.12f, SynthEnvelope.Swell(0.001f, 0.001f));
        return Loop(b, 0.25f, 0.75f);
    }

    /// <summary>Wind over open ground, 6 s loop with a slow gust.</summary>
    public static float[] Ambient(SynthNoise n)
    {
        float[] b = Synth.Buffer(6.5f);
        Synth.Rumble(b, n, 0f, 6.5f, 500f, 500f, 0.6f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Noise(b, n, 0f, 6.5f, 700f, 1300f, 3f, 0.15f, SynthEnvelope.Swell(0.001f, 0.001f));
        Synth.Pulse(b, 1f / 6f, 0.5f);
        return Loop(b, 0.5f, 0.35f);
    }

    /// <summary>A collected pickup: a quick rising arpeggio with a sparkle.</summary>
    public static float[] Pickup(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.45f);
        int[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Synth.MidiToHz(notes[i]);
            Synth.Tone(b, i * 0.045f, 0.25f, SynthWave.Triangle, hz, hz, 0.5f, SynthEnvelope.Hit(0.07f));
        }
        Synth.Noise(b, n, 0.1f, 0.3f, 9000f, 7000f, 2f, 0.08f, SynthEnvelope.Hit(0.08f));
        return Finish(b, 0.7f);
    }

    /// <summary>A coin: the classic two-note ding.</summary>
    public static float[] Coin(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.45f);
        Synth.Tone(b, 0f, 0.07f, SynthWave.Square, 988f, 988f, 0.25f, SynthEnvelope.Hit(0.05f));
        Synth.Tone(b, 0.065f, 0.38f, SynthWave.Square, 1319f, 1319f, 0.25f, SynthEnvelope.Hit(0.12f));
        Synth.Lowpass(b, 6000f);
        return Finish(b, 0.55f);
    }

    /// <summary>A button press: a soft tick with a short blip.</summary>
    public static float[] UiClick(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.08f);
        Synth.Noise(b, n, 0f, 0.006f, 4000f, 4000f, 1f, 0.5f, SynthEnvelope.Hit(0.002f));
        Synth.Tone(b, 0f, 0.06f, SynthWave.Sine, 1800f, 1200f, 0.4f, SynthEnvelope.Hit(0.015f));
        return Finish(b, 0.5f);
    }

    /// <summary>A refused press (locked): two low buzzes.</summary>
    public static float[] UiLocked(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.25f);
        Synth.Tone(b, 0f, 0.08f, SynthWave.Square, 196f, 185f, 0.3f, SynthEnvelope.Hit(0.05f));
        Synth.Tone(b, 0.11f, 0.1f, SynthWave.Square, 175f, 165f, 0.3f, SynthEnvelope.Hit(0.06f));
        Synth.Lowpass(b, 2000f);
        return Finish(b, 0.5f);
    }

    /// <summary>A bought upgrade: a rising sweep into a bright chord.</summary>
    public static float[] UiUpgrade(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.8f);
        Synth.Tone(b, 0f, 0.2f, SynthWave.Triangle, 400f, 1200f, 0.3f, new SynthEnvelope(0.05f, 0f, 0.1f, 0f, 0.02f));
        foreach (int note in new[] { 79, 83, 86, 91 })
        {
            float hz = Synth.MidiToHz(note);
            Synth.Tone(b, 0.15f, 0.6f, SynthWave.Triangle, hz, hz, 0.22f, SynthEnvelope.Hit(0.2f));
        }
        Synth.Noise(b, n, 0.15f, 0.4f, 8000f, 10000f, 2f, 0.06f, SynthEnvelope.Hit(0.1f));
        return Finish(b, 0.6f);
    }

    /// <summary>A page sliding in or out: a short airy swoosh.</summary>
    public static float[] PageSwoosh(SynthNoise n)
    {
        float[] b = Synth.Buffer(0.35f);
        Synth.Noise(b, n, 0f, 0.35f, 500f, 3500f, 1.2f, 0.7f, new SynthEnvelope(0.12f, 0f, 0.08f, 0f, 0.1f));
        return Finish(b, 0.45f);
    }

    private static float[] Finish(float[] b, float peak)
    {
        Synth.Normalize(b, peak);
        Synth.FadeEdges(b);
        return b;
    }

    private static float[] Loop(float[] b, float fade, float peak)
    {
        float[] loop = Synth.CrossfadeLoop(b, fade);
        Synth.Normalize(loop, peak);
        return loop;
    }
}
