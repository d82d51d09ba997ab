/*
 * Checks what cAudioManagerClip picks when it plays, and how cAudioPlayOnEnable starts and stops
 * clips as its object is switched on and off. Clips reach the manager through the static Core
 * registry rather than a reference, so the constructor must register a fresh cAudioManager before
 * a test plays anything. Tests then read m_UsedChannels to see which source a play took. Where no
 * frame is run between plays, the channels stay in use and can be counted or looked up by id.
 */
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly cAudioManager m_Manager;

    /// <summary>
    /// The registry outlives a test, and a manager that finds another one registered removes
    /// itself, so it has to be cleared before this one is created.
    /// </summary>
    public AudioClipTests()
    {
        Core.ClearRegistry();
        m_Manager = new GameObject("AudioManager").AddComponent<cAudioManager>();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>
    /// Sixty plays stay below the manager's 64 channels, so none is stolen and each id can still be
    /// found. With three clips, sixty random picks make missing one very unlikely.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(3, 0.9f, 1.1f)]
    public void Plays_pick_among_the_clips_and_within_the_pitch_range(int clipCount, float minPitch, float maxPitch)
    {
        var clip = new cAudioManagerClip("shot") { m_MinPitch = minPitch, m_MaxPitch = maxPitch };
        for (int i = 0; i < clipCount; i++) clip.m_AudioClips.Add(AudioClip.Silence("shot" + i, 0.1f));
        clip.OnEnable();

        var names = new HashSet<string>();
        var pitches = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            int id = clip.Play();
            AudioSource source = m_Manager.m_UsedChannels.Find(c => c.m_UniqueId == id)!.m_AudioSource!;
            names.Add(source.Clip!.Name);
            pitches.Add(source.Pitch);
            Assert.InRange(source.Pitch, minPitch, maxPitch);
        }
        Assert.Equal(clipCount, names.Count);
        // Compares two truths: equal limits must give exactly one pitch, and different limits must
        // give more than one.
        Assert.Equal(minPitch == maxPitch, pitches.Count == 1);
    }

    [Fact]
    public void A_clip_that_is_not_in_the_sounds_list_prepares_its_variation_when_it_first_plays()
    {
        // Nobody calls OnEnable: the clip is played straight through Play(), as an authored effect does.
        var clip = new cAudioManagerClip("ricochet") { m_MinPitch = 0.8f, m_MaxPitch = 1.2f, m_MinVolume = 0.5f, m_MaxVolume = 0.9f };
        for (int i = 0; i < 3; i++) clip.m_AudioClips.Add(AudioClip.Silence("ricochet" + i, 0.1f));

        var names = new HashSet<string>();
        var pitches = new HashSet<float>();
        var volumes = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            int id = clip.Play();
            AudioSource source = m_Manager.m_UsedChannels.Find(c => c.m_UniqueId == id)!.m_AudioSource!;
            names.Add(source.Clip!.Name);
            pitches.Add(source.Pitch);
            volumes.Add(source.Volume);
            Assert.InRange(source.Pitch, 0.8f, 1.2f);
            Assert.InRange(source.Volume, 0.5f, 0.9f);
        }
        Assert.Equal(3, names.Count);
        // A fixed value would leave one entry in each set, so more than ten shows that pitch and
        // volume are drawn anew from play to play.
        Assert.True(pitches.Count > 10 && volumes.Count > 10, $"{pitches.Count} pitches and {volumes.Count} volumes in 60 plays");
        Assert.Equal(3, clip.m_AudioClipsCount);
    }

    /// <summary>
    /// The object is switched off before the component is added, so m_PlayOnEnable is already set
    /// when activation looks for it. The 0.3 s fade still holds the channel at 0.15 s and has freed
    /// it by 0.4 s.
    /// </summary>
    [Fact]
    public void A_looping_3d_enable_clip_follows_the_object_and_fades_out_when_it_is_switched_off()
    {
        var loop = new cAudioManagerClip("hum") { m_AudioClips = { AudioClip.Silence("hum", 1f) }, m_Loop = true, m_3DSound = true, m_FadeOut = 0.3f };
        loop.OnEnable();
        var go = new GameObject("generator");
        go.SetActive(false);
        var trigger = go.AddComponent<cAudioPlayOnEnable>();
        trigger.m_PlayOnEnable = loop;
        go.SetActive(true);

        cAudioManager.SoundSource channel = Assert.Single(m_Manager.m_UsedChannels);
        Assert.True(channel.m_ShouldFollowTransform);
        go.SetActive(false);
        m_Host.RunSeconds(0.15f);
        Assert.Single(m_Manager.m_UsedChannels);
        m_Host.RunSeconds(0.25f);
        Assert.Empty(m_Manager.m_UsedChannels);
    }

    /// <summary>
    /// Adding the component to an active object plays nothing, as no enable clip is set. Off, on,
    /// off then gives two plays, and both channels are still in use because no frame runs in
    /// between.
    /// </summary>
    [Fact]
    public void An_object_with_only_a_disable_clip_plays_it_on_each_switch_off()
    {
        var pop = new cAudioManagerClip("pop") { m_AudioClips = { AudioClip.Silence("pop", 0.5f) } };
        pop.OnEnable();
        var go = new GameObject("crate");
        go.AddComponent<cAudioPlayOnEnable>().m_PlayOnDisable = pop;
        Assert.Empty(m_Manager.m_UsedChannels);
        go.SetActive(false);
        go.SetActive(true);
        go.SetActive(false);
        Assert.Equal(2, m_Manager.m_UsedChannels.Count);
    }
}
