/*
 * Checks the sounds the game ships: their measured levels, the manager's sound table, a worst-case
 * mix and the WAV export. AudioContent supplies the clips and a filled manager, and WavWriter
 * measures or writes them. The mix test adds raw samples itself and does not go through the
 * manager's channels. Tests that need a manager create their own, so the constructor only clears
 * the static registry.
 */
using Holdout.Content.Audio;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Audio;

public sealed class AudioContentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public AudioContentTests() => Core.ClearRegistry();

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    [Fact]
    public void Every_sound_and_music_piece_has_a_clip_that_is_heard_and_never_clips()
    {
        foreach ((string entry, AudioClip clip) in AudioContent.AllClips())
        {
            WavWriter.ClipStats stats = WavWriter.Measure(clip);
            Assert.True(stats.Seconds > 0.02f, $"{entry}: {clip.Name} is {stats.Seconds} s long");
            Assert.True(stats.Peak > 0.05f, $"{entry}: {clip.Name} is nearly silent (peak {stats.Peak})");
            Assert.True(stats.ClippedSamples == 0, $"{entry}: {clip.Name} clips {stats.ClippedSamples} samples");
            // The silence limit grows with the clip: 2 s of sound may hold a gap of up to 1.05 s.
            // The fixed 0.05 s keeps very short clips from failing over a brief pause.
            Assert.True(stats.LongestSilence < 0.5f * stats.Seconds + 0.05f, $"{entry}: {clip.Name} is mostly silence");
        }
    }

    /// <summary>
    /// Walks the enum itself, so a newly added sound fails here until it has an entry. The error
    /// count covers the log from the host's start, including the manager's creation and a second of
    /// music.
    /// </summary>
    [Fact]
    public void The_game_manager_knows_every_sound_the_game_plays()
    {
        cAudioManager manager = AudioContent.CreateManager();
        foreach (cAudioManager.Sound sound in Enum.GetValues<cAudioManager.Sound>())
        {
            if (sound == cAudioManager.Sound.NOT_SET) continue;
            Assert.True(manager.m_AvailableSounds.ContainsKey(sound), $"{sound} has no entry");
        }
        manager.PlayMusic(cAudioManager.Music.MAP);
        m_Host.RunSeconds(1f);
        Assert.True(manager.CurrentMusicSource!.IsPlaying);
        Assert.True(m_Host.Log!.Count(LogLevel.Error) == 0);
    }

    [Fact]
    public void A_busy_second_of_gunfire_hits_and_explosions_mixes_below_full_scale()
    {
        // A second of heavy fighting mixed sample by sample at full volume, as if every sound were right next to
        // the player: ten shots, a stream of impacts and hits, two explosions, and the level's bed underneath.
        cAudioManager manager = AudioContent.CreateManager();
        const int rate = Synth.SampleRate;
        var mix = new float[rate * 2];
        // Adds one clip into the mix from the given second, scaled by the loudest volume it may be
        // played at. The clip index wraps round the variations, and samples beyond the two-second
        // buffer are dropped.
        void Lay(cAudioManager.Sound sound, float at, int clipIndex = 0)
        {
            cAudioManagerClip clip = manager.m_AvailableSounds[sound];
            AudioClip c = clip.m_AudioClips[clipIndex % clip.m_AudioClips.Count];
            // Samples are added index by index with no resampling, so a clip at another rate would
            // be laid at the wrong speed.
            Assert.Equal(rate, c.SampleRate);
            int start = (int)(at * rate);
            for (int i = 0; i < c.Samples.Length && start + i < mix.Length; i++) mix[start + i] += c.Samples[i] * clip.m_MaxVolume;
        }
        for (int i = 0; i < 10; i++) Lay(cAudioManager.Sound.MACHINE_GUN, i * 0.1f);
        // Passing i as the clip index runs through the impact variations instead of stacking the
        // same one.
        for (int i = 0; i < 14; i++) Lay(cAudioManager.Sound.IMPACT_GROUND_FX, 0.03f + i * 0.07f, i);
        for (int i = 0; i < 6; i++) Lay(cAudioManager.Sound.ENEMY_HIT, 0.05f + i * 0.15f);
        Lay(cAudioManager.Sound.EXPLOSION_TANK, 0.3f);
        Lay(cAudioManager.Sound.EXPLOSION_DRONE, 0.35f);
        Lay(cAudioManager.Sound.AMBIENT_DEFAULT, 0f);
        float peak = 0f;
        foreach (float v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak < 1f, $"the mix peaks at {peak}");
    }

    [Fact]
    public void Rendering_writes_one_readable_wav_per_clip()
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdout-wav-" + Guid.NewGuid().ToString("N"));
        try
        {
            List<string> report = WavWriter.RenderAll(folder);
            string[] files = Directory.GetFiles(folder, "*.wav");
            // Two clips written under one name would leave fewer files than report entries.
            Assert.Equal(report.Count, files.Length);
            // A RIFF header holds its tag in bytes 0 to 3, a size in 4 to 7 and the form type in 8
            // to 11, so twelve bytes are enough.
            byte[] head = File.ReadAllBytes(files[0])[..12];
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(head, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(head, 8, 4));
        }
        finally
        {
            // The folder is missing if rendering failed before making it, and deleting it then
            // would hide the first error.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
