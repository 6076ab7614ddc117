/*
 * Tests the software mixer on raw sample buffers, the synthesised sounds, and the checks
 * AudioClip.Create makes on its data. Mixer tests start voices, call Mix to fill an interleaved
 * left and right buffer, and compare samples; Mix also moves voices forward and drops finished
 * ones, so successive calls continue the sound. One test joins the parts by installing the mixer
 * as a world's backend and measuring a synthesised gunshot on both sides.
 */
namespace Lastdrop.Engine.Tests.Audio;

public class MixerAndSynthTests
{
    /// <summary>
    /// A constant signal makes each output sample equal to value times gain, so the exact read
    /// position inside the clip does not matter.
    /// </summary>
    static AudioClip Constant(float value, int frames, int frequency = 1000, int channels = 1)
        => AudioClip.Create("dc", Enumerable.Repeat(value, frames * channels).ToArray(), channels, frequency);

    /// <summary>
    /// Sums the squared samples per side; even indices are left and odd ones right, so the buffer
    /// length must be even.
    /// </summary>
    static (float left, float right) Energy(ReadOnlySpan<float> stereo)
    {
        float l = 0, r = 0;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            l += stereo[i] * stereo[i];
            r += stereo[i + 1] * stereo[i + 1];
        }
        return (l, r);
    }

    /// <summary>
    /// Panning lowers the far side and leaves the near side at full level: at pan 0.5 the left
    /// falls to 0.5 * (1 - 0.5) = 0.25 while the right stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    public void Pan_balances_a_mono_voice_between_the_sides(float pan, float left, float right)
    {
        var m = new AudioMixer(1000);
        m.Start(Constant(0.5f, 100), false, 0f, new VoiceMix(1f, pan, 1f, false));
        float[] out2 = new float[20];
        m.Mix(out2);
        // Indices 10 and 11 are the left and right samples of frame 5.
        Assert.Equal(left, out2[10], 4);
        Assert.Equal(right, out2[11], 4);
    }

    /// <summary>
    /// Heard frames are 100 * outputRate / 1000 / pitch, for example 100 * 2 / 0.5 = 400 in the
    /// last case. The 500-frame buffer outlasts every case, so the voice must be gone after a
    /// single Mix.
    /// </summary>
    [Theory]
    [InlineData(1f, 1000, 100)]
    [InlineData(2f, 1000, 50)]
    [InlineData(1f, 2000, 200)]
    [InlineData(0.5f, 2000, 400)]
    public void A_voice_lasts_its_frames_over_pitch_and_rate_then_leaves(float pitch, int outputRate, int heardFrames)
    {
        var m = new AudioMixer(outputRate);
        m.Start(Constant(0.5f, 100, 1000), false, 0f, new VoiceMix(1f, 0f, pitch, false));
        float[] out2 = new float[2 * 500];
        m.Mix(out2);
        int heard = 0;
        for (int i = 0; i < out2.Length; i += 2) heard += out2[i] != 0f ? 1 : 0;
        Assert.Equal(heardFrames, heard);
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void A_loop_plays_seamlessly_across_blocks_until_stopped()
    {
        var m = new AudioMixer(1000);
        float[] ramp = Enumerable.Range(0, 10).Select(i => i / 15f).ToArray();
        int id = m.Start(AudioClip.Create("ramp", ramp, 1, 1000), true, 0f, new VoiceMix(1f, 0f, 1f, false));
        var heard = new List<float>();
        // Blocks of 7 frames against a 10-frame loop make the wrap fall at different places inside
        // the blocks, so a position lost between calls would show as a wrong ramp value.
        float[] block = new float[2 * 7];
        for (int b = 0; b < 5; b++)
        {
            m.Mix(block);
            for (int i = 0; i < block.Length; i += 2) heard.Add(block[i]);
        }
        for (int i = 0; i < heard.Count; i++) Assert.Equal(ramp[i % 10], heard[i], 5);
        m.Stop(id);
        m.Mix(block);
        Assert.All(block, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Eight voices of 0.9 add up to 7.2, which must be held within full scale without dropping
    /// below the level of one voice.
    /// </summary>
    [Fact]
    public void A_pile_of_loud_voices_is_limited_to_full_scale_and_pause_silences()
    {
        var m = new AudioMixer(1000);
        var ids = Enumerable.Range(0, 8).Select(_ => m.Start(Constant(0.9f, 100), false, 0f, new VoiceMix(1f, 0f, 1f, false))).ToList();
        float[] block = new float[2 * 10];
        m.Mix(block);
        Assert.All(block, v => Assert.InRange(v, 0.9f, 1f));
        foreach (int id in ids) m.Update(id, new VoiceMix(1f, 0f, 1f, true));
        // The first block after pausing is not checked, so the mixer may take that long to fall
        // silent; the second must be all zeros.
        m.Mix(block);
        m.Mix(block);
        Assert.All(block, v => Assert.Equal(0f, v));
        // Paused voices keep their place instead of being dropped, and only 10 of their 100 frames
        // were played before the pause.
        Assert.Equal(8, m.VoiceCount);
    }

    [Fact]
    public void The_mixer_as_a_worlds_backend_puts_a_shot_on_the_right_on_the_right()
    {
        using var t = new TestWorld(0.02f);
        var mixer = new AudioMixer(48000);
        t.World.Audio.Backend = mixer;
        new GameObject("camera").AddComponent<AudioListener>();
        var gun = new GameObject("gun");
        gun.transform.position = new Vector3(3, 0, 1);
        AudioSource src = gun.AddComponent<AudioSource>();
        src.spatialBlend = 1f;
        src.PlayOneShot(Synth.Gunshot());
        // The step lets the world compute the pan from the positions and hand it to the mixer; the
        // test then calls Mix itself in place of an output device.
        t.Step();
        float[] block = new float[2 * 2048];
        mixer.Mix(block);
        (float left, float right) = Energy(block);
        Assert.True(right > 0.1f, $"right {right}");
        // The direction (3, 0, 1) pans to about 0.95, so the left keeps some 5% of the amplitude
        // and far less of the energy, well under the 20% limit.
        Assert.True(left < right * 0.2f, $"left {left} right {right}");
    }

    /// <summary>
    /// Each entry maps a seed to a clip; noise needs a lambda because it also takes a duration.
    /// </summary>
    public static TheoryData<string, Func<int, AudioClip>> Sounds => new()
    {
        { "gunshot", Synth.Gunshot },
        { "footstep", Synth.Footstep },
        { "explosion", Synth.Explosion },
        { "noise", seed => Synth.Noise(0.3f, seed) },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Synthesised_sounds_repeat_exactly_per_seed_and_stay_in_range(string kind, Func<int, AudioClip> make)
    {
        AudioClip a = make(1), again = make(1), other = make(2);
        Assert.Equal(a.samples, again.samples);
        Assert.NotEqual(a.samples, other.samples);
        Assert.All(a.samples, v => Assert.InRange(v, -1f, 1f));
        // Rules out a nearly silent clip, which would pass the range check above.
        Assert.True(a.samples.Max(MathF.Abs) > 0.3f, kind);
        Assert.Equal(a.samplesCount / (float)a.frequency, a.length);
    }

    [Fact]
    public void A_tone_has_its_pitch_and_length_and_starts_and_ends_quietly()
    {
        AudioClip tone = Synth.Tone(441f, 0.5f);
        Assert.Equal(0.5f, tone.length, 4);
        int crossings = 0;
        // Counts rising zero crossings, one per period: 441 Hz for 0.5 s is 220.5 periods, hence
        // the range 219 to 221.
        for (int i = 1; i < tone.samples.Length; i++)
            if (tone.samples[i - 1] < 0f && tone.samples[i] >= 0f) crossings++;
        Assert.InRange(crossings, 219, 221);
        Assert.Equal(0f, tone.samples[0]);
        Assert.InRange(MathF.Abs(tone.samples[^1]), 0f, 0.01f);
        Assert.Equal(0.025f, Synth.Click().length, 3);
    }

    /// <summary>
    /// Wrong shapes throw: three channels, a rate of 10 Hz, or 3 samples that do not divide into 2
    /// channels. Bad sample values do not throw; NaN and infinity become 0.
    /// </summary>
    [Fact]
    public void Bad_clip_data_is_refused_or_made_safe()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[4], 3, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[4], 1, 10));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[3], 2, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(30000f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Noise(float.NaN));
        float[] raw = [0.5f, float.NaN, float.PositiveInfinity, -0.5f];
        AudioClip c = AudioClip.Create("x", raw, 2, 8000);
        Assert.Equal(new[] { 0.5f, 0f, 0f, -0.5f }, c.samples);
        // Changing the caller's array afterwards must not reach the clip, so Create has to keep
        // its own copy.
        raw[0] = 1f;
        Assert.Equal(0.5f, c.samples[0]);
        // samplesCount counts frames: 4 values over 2 channels give 2.
        Assert.Equal(2, c.samplesCount);
    }
}
