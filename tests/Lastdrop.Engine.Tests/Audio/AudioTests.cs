/*
 * Checks how the world's audio turns sources and a listener into voices, using a backend that
 * records each voice's mix instead of making sound. Scene supplies a world with 0.02 s frames,
 * that backend and a listener at the origin, and its Source method places a speaker. A test
 * usually sets up a source, plays it, steps the world so the mix is computed, and then reads the
 * gain, pan and paused state from the backend. Backend.Only also asserts that exactly one voice is
 * live.
 */
namespace Lastdrop.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// 4410 mono samples at 44100 Hz last 0.1 s, which is five frames of Scene's world. The samples
    /// are silent because the recording backend looks at mixes, not at sound.
    /// </summary>
    static readonly AudioClip TenthOfASecond = AudioClip.Create("beep", new float[4410], 1, 44100);

    sealed class Scene : IDisposable
    {
        public readonly TestWorld t = new(0.02f);
        public readonly RecordingAudioBackend backend = new();
        public readonly AudioListener ears;

        public Scene()
        {
            // Installed before any source exists, so no voice can start on another backend.
            t.World.Audio.Backend = backend;
            // The listener stays unrotated at the origin, so a source's position is also its
            // offset from the ears.
            ears = new GameObject("camera").AddComponent<AudioListener>();
        }

        public AudioSource Source(Vector3 at, float spatialBlend = 1f, AudioClip? clip = null)
        {
            var go = new GameObject("speaker");
            go.transform.position = at;
            AudioSource s = go.AddComponent<AudioSource>();
            // The clip arrives after the component was added, so the source stays silent until the
            // test calls Play.
            s.clip = clip ?? TenthOfASecond;
            s.spatialBlend = spatialBlend;
            return s;
        }

        public void Dispose() => t.Dispose();
    }

    /// <summary>
    /// Logarithmic gain is the minimum over the distance, held at both ends: 2/4 = 0.5, 2/20 = 0.1,
    /// and at 80 still 0.1. Linear gain falls from 1 at the minimum to 0 at the maximum: at 11 it
    /// is (20 - 11) / (20 - 2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 80f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 80f, 0f)]
    public void A_3D_voice_fades_between_its_min_and_max_distance(AudioRolloffMode mode, float distance, float gain)
    {
        using var s = new Scene();
        AudioSource src = s.Source(new Vector3(0, 0, distance));
        (src.minDistance, src.maxDistance, src.rolloffMode, src.volume) = (2f, 20f, mode, 0.8f);
        src.Play();
        s.t.Step();
        // Source volume multiplies the distance gain, so a logarithmic voice at distance 4 comes
        // out at 0.8 * 0.5 = 0.4.
        Assert.Equal(0.8f * gain, s.backend.Only.Gain, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    public void Spatial_blend_mixes_the_flat_and_the_positioned_share(float blend, float gain)
    {
        using var s = new Scene();
        AudioSource src = s.Source(new Vector3(0, 0, 1000), blend);
        // Linear rolloff reaches zero at this distance, where the logarithmic one would keep a
        // remainder. What is left is the flat share, 1 - blend.
        src.rolloffMode = AudioRolloffMode.Linear;
        src.Play();
        s.t.Step();
        Assert.Equal(gain, s.backend.Only.Gain, 4);
    }

    /// <summary>
    /// Pan is the sideways part of the unit direction to the source, seen from the listener: for
    /// (3, 3) it is 3 / sqrt(18) = 0.7071. Turning the listener by 180 degrees puts a source at +X
    /// on its left, giving -1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 1f)]
    [InlineData(-5f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(3f, 3f, 0f, 0.7071f)]
    [InlineData(5f, 0f, 180f, -1f)]
    public void Pan_follows_the_listeners_right_hand(float x, float z, float listenerYaw, float pan)
    {
        using var s = new Scene();
        s.ears.transform.rotation = Quaternion.Euler(0, listenerYaw, 0);
        AudioSource src = s.Source(new Vector3(x, 0, z));
        src.Play();
        s.t.Step();
        Assert.Equal(pan, s.backend.Only.Pan, 3);
    }

    [Fact]
    public void A_flat_voice_ignores_distance_and_keeps_its_own_pan()
    {
        using var s = new Scene();
        AudioSource src = s.Source(new Vector3(900, 0, 0), spatialBlend: 0f);
        src.panStereo = -0.5f;
        src.Play();
        s.t.Step();
        // The values are gain, pan, pitch and paused; a distance of 900 to the right changes
        // neither the gain nor the pan.
        Assert.Equal(new VoiceMix(1f, -0.5f, 1f, false), s.backend.Only);
    }

    /// <summary>
    /// With nobody to hear positioned sound, a voice keeps the share 1 - spatialBlend, so the two
    /// sources give 0 and 0.75.
    /// </summary>
    [Fact]
    public void Without_a_listener_only_the_flat_share_is_heard()
    {
        using var s = new Scene();
        s.ears.enabled = false;
        s.Source(Vector3.Zero, spatialBlend: 1f).Play();
        s.Source(Vector3.Zero, spatialBlend: 0.25f).Play();
        s.t.Step();
        // Sorted because a dictionary promises no order for its values.
        Assert.Equal(new[] { 0f, 0.75f }, s.backend.live.Values.Select(v => v.mix.Gain).Order());
    }

    [Fact]
    public void The_last_enabled_listener_is_the_one_that_hears()
    {
        using var s = new Scene();
        AudioListener second = new GameObject("other camera").AddComponent<AudioListener>();
        // Facing the other way makes the two listeners disagree on the side, so the sign of the
        // pan tells which one is in use.
        second.transform.rotation = Quaternion.Euler(0, 180, 0);
        s.Source(new Vector3(5, 0, 0)).Play();
        s.t.Step();
        Assert.Equal(-1f, s.backend.Only.Pan, 3);
        second.enabled = false;
        s.t.Step();
        Assert.Equal(1f, s.backend.Only.Pan, 3);
        Assert.Same(s.ears, s.t.World.Audio.activeListener);
    }

    /// <summary>
    /// The 0.1 s clip lasts 0.1 / pitch seconds, counted in frames of 0.02 s and rounded up: 5 at
    /// pitch 1, 2.5 and so 3 at pitch 2, and 10 at pitch 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(2f, 3)]
    [InlineData(0.5f, 10)]
    public void A_voice_ends_after_its_length_over_pitch(float pitch, int framesPlaying)
    {
        using var s = new Scene();
        AudioSource src = s.Source(Vector3.Zero);
        src.pitch = pitch;
        src.PlayOneShot(TenthOfASecond);
        int playing = 0;
        // Twenty frames are twice the longest case, so each voice has ended before the final
        // checks.
        for (int f = 0; f < 20; f++)
        {
            s.t.Step();
            if (src.isPlaying) playing++;
        }
        // Started in the first frame, then 0.02 s of clip per frame times the pitch.
        Assert.Equal(framesPlaying, playing);
        Assert.Empty(s.backend.live);
        Assert.Equal(0, s.t.World.Audio.VoiceCount);
    }

    [Fact]
    public void A_looping_voice_keeps_playing_and_wraps_its_time()
    {
        using var s = new Scene();
        AudioSource src = s.Source(Vector3.Zero);
        src.loop = true;
        src.Play();
        // The first frame starts the voice and the other 52 advance it by 1.04 s; wrapped into the
        // 0.1 s clip, that leaves 0.04.
        s.t.Step(53);
        Assert.True(src.isPlaying);
        Assert.Equal(0.04f, src.time, 3);
        Assert.True(Assert.Single(s.backend.live.Values).loop);
        src.Stop();
        // No step lies between Stop and these checks, so the voice has to leave the backend at
        // once.
        Assert.False(src.isPlaying);
        Assert.Empty(s.backend.live);
    }

    [Fact]
    public void Master_volume_mute_and_pause_apply_to_every_voice()
    {
        using var s = new Scene();
        AudioSource src = s.Source(Vector3.Zero, spatialBlend: 0f);
        src.volume = 0.5f;
        src.loop = true;
        src.Play();
        // A static setting that scales every voice: 0.5 * 0.4 = 0.2.
        AudioListener.volume = 0.4f;
        s.t.Step();
        Assert.Equal(0.2f, s.backend.Only.Gain, 4);

        src.mute = true;
        s.t.Step();
        Assert.Equal(0f, s.backend.Only.Gain);
        src.mute = false;

        float before = src.time;
        AudioListener.pause = true;
        // Pausing the listener keeps the voice alive but marks it paused and freezes its time.
        s.t.Step(3);
        Assert.True(s.backend.Only.Paused);
        Assert.Equal(before, src.time);
        AudioListener.pause = false;
        src.Pause();
        s.t.Step();
        Assert.False(src.isPlaying);
        src.UnPause();
        s.t.Step();
        Assert.True(src.isPlaying);
        // Exactly one frame has advanced the clip since before was read; the three listener-paused
        // frames and the source-paused one added nothing.
        Assert.Equal(before + 0.02f, src.time, 4);
    }

    [Fact]
    public void Destroying_or_disabling_a_source_stops_its_voices()
    {
        using var s = new Scene();
        AudioSource a = s.Source(Vector3.Zero);
        a.loop = true;
        a.Play();
        a.PlayOneShot(TenthOfASecond);
        AudioSource b = s.Source(Vector3.Zero);
        b.loop = true;
        b.Play();
        s.t.Step();
        // Source a holds two voices, its loop and a one-shot, and b holds one.
        Assert.Equal(3, s.backend.live.Count);

        EngineObject.Destroy(a.gameObject);
        // Destroy is given a step to take effect, whereas disabling b below must silence it
        // immediately.
        s.t.Step();
        Assert.Single(s.backend.live);
        b.enabled = false;
        Assert.Empty(s.backend.live);
        Assert.False(b.isPlaying);

        b.enabled = true;
        b.Play();
        s.t.Step();
        s.t.World.Dispose();
        Assert.Empty(s.backend.live);
    }

    /// <summary>
    /// Play on awake looks for a clip when the component wakes. The copy wakes with its clip
    /// already in place, but a source built by AddComponent wakes before the next line can assign
    /// one.
    /// </summary>
    [Fact]
    public void Play_on_awake_plays_a_copied_template_but_not_a_source_given_its_clip_later()
    {
        using var s = new Scene();
        GameObject template = GameObject.CreateTemplate("radio");
        AudioSource ts = template.AddComponent<AudioSource>();
        ts.clip = TenthOfASecond;
        ts.volume = 0.3f;
        AudioSource copy = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(copy.isPlaying);
        Assert.Equal(0.3f, copy.volume);

        AudioSource later = new GameObject("gun").AddComponent<AudioSource>();
        later.clip = TenthOfASecond;
        s.t.Step();
        Assert.False(later.isPlaying);
        // The one live voice belongs to the copy, so the template itself did not start playing
        // either.
        Assert.Single(s.backend.live);
    }

    [Fact]
    public void A_clip_played_at_a_point_cleans_up_after_itself()
    {
        using var s = new Scene();
        AudioSource.PlayClipAtPoint(TenthOfASecond, new Vector3(-1, 0, 0), 0.5f);
        s.t.Step();
        Assert.NotNull(GameObject.Find("One shot audio"));
        // At distance 1 to the left nothing is lost to rolloff, so the gain is the requested 0.5
        // and the pan is fully left.
        Assert.Equal(new VoiceMix(0.5f, -1f, 1f, false), s.backend.Only);
        // 0.2 s is twice the clip's length, enough for the temporary object to be removed along
        // with its voice.
        s.t.Advance(0.2f);
        Assert.Null(GameObject.Find("One shot audio"));
        Assert.Empty(s.backend.live);
    }

    [Fact]
    public void Switching_backends_moves_the_playing_voices()
    {
        using var s = new Scene();
        AudioSource src = s.Source(Vector3.Zero);
        src.loop = true;
        src.Play();
        s.t.Step();
        var second = new RecordingAudioBackend();
        // The assignment itself stops the voice on the old backend and starts it on the new one,
        // with no step needed.
        s.t.World.Audio.Backend = second;
        Assert.Empty(s.backend.live);
        Assert.Single(second.live);
    }

    /// <summary>
    /// Eleven voices are requested with room for four. The loop started first yet must survive, so
    /// room is made by ending one-shots.
    /// </summary>
    [Fact]
    public void A_flood_of_one_shots_ends_the_oldest_instead_of_growing()
    {
        using var s = new Scene();
        s.t.World.Audio.MaxVoices = 4;
        AudioSource src = s.Source(Vector3.Zero);
        src.loop = true;
        src.Play();
        for (int i = 0; i < 10; i++) src.PlayOneShot(TenthOfASecond);
        s.t.Step();
        Assert.Equal(4, s.backend.live.Count);
        Assert.Contains(s.backend.live.Values, v => v.loop);
    }
}
