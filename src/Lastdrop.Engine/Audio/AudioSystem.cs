namespace Lastdrop.Engine;

/// <summary>
/// The sound of one world. Every <see cref="AudioSource.Play()"/> and every one-shot is a
/// voice. After LateUpdate, when everything has moved, the system works out each voice's
/// gain (volume × master × distance falloff, blended by spatial blend) and stereo pan from
/// the active listener, advances its play time, ends non-looping voices when their clip runs
/// out, and hands all of it to the <see cref="Backend"/>. Timing is the system's own (unscaled
/// frame time), so <see cref="AudioSource.isPlaying"/> is exact with or without a sound device.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    readonly World world;
    readonly List<Voice> voices = new();
    // Ended voices, reused by the next sounds: footsteps and shots start voices all the time.
    readonly Stack<Voice> spare = new();
    readonly List<AudioListener> listeners = new();
    IAudioBackend backend = new NullAudioBackend();
    float master = 1f;
    int maxVoices = 64;

    internal sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public float volumeScale = 1f;
        public bool loop;
        public float time;
        public bool paused;
        public bool started;
        public bool ended;
        public int handle;
        public VoiceMix mix;
    }

    public AudioSystem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        world.AddSystem(this);
    }

    /// <summary>Late: after everything else has settled the frame.</summary>
    public int Order => 1000;

    /// <summary>What plays the voices; silence by default. Voices already playing move over.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend)) return;
            foreach (Voice v in voices)
                if (v.started) backend.Stop(v.handle);
            backend = value;
            foreach (Voice v in voices)
                if (v.started) v.handle = backend.Start(v.clip, v.loop, v.time, v.mix);
        }
    }

    /// <summary>Master volume of this world, 0..1 (<see cref="AudioListener.volume"/>).</summary>
    public float masterVolume
    {
        get => master;
        set => master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Holds every voice where it is (<see cref="AudioListener.pause"/>).</summary>
    public bool paused { get; set; }

    /// <summary>At most this many voices at once; a new one beyond it ends the oldest one-off sound.</summary>
    public int MaxVoices
    {
        get => maxVoices;
        set => maxVoices = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one voice.");
    }

    public int VoiceCount => voices.Count;

    /// <summary>The ears of the world: the most recently enabled listener, or null.</summary>
    public AudioListener? activeListener => listeners.Count > 0 ? listeners[^1] : null;

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal Voice? AddVoice(AudioSource source, AudioClip clip, float volumeScale, bool loop, float time)
    {
        if (voices.Count >= maxVoices)
        {
            Voice? oldest = voices.Find(v => !v.loop);
            if (oldest is null)
            {
                world.Log.Warning($"Too many looping sounds ({voices.Count}); '{clip.name}' on '{source.name}' does not play.");
                return null;
            }
            End(oldest);
        }
        Voice voice = spare.Count > 0 ? spare.Pop() : new Voice();
        voice.source = source;
        voice.clip = clip;
        voice.volumeScale = volumeScale;
        voice.loop = loop;
        voice.time = time;
        voice.paused = voice.started = voice.ended = false;
        voice.handle = 0;
        voice.mix = default;
        voices.Add(voice);
        return voice;
    }

    /// <summary>Stops a voice now; it is no longer playing when this returns.</summary>
    internal void End(Voice v)
    {
        if (v.ended) return;
        v.ended = true;
        voices.Remove(v);
        v.source.Forget(v);
        if (v.started) backend.Stop(v.handle);
        // Nothing holds an ended voice (its source just forgot it), so it can serve again.
        v.source = null!;
        v.clip = null!;
        if (spare.Count < maxVoices) spare.Push(v);
    }

    internal void Seek(Voice v, float time)
    {
        v.time = time;
        if (v.started) backend.Seek(v.handle, time);
    }

    void IWorldSystem.OnAfterLateUpdate() => Mix(world.Time.unscaledDeltaTime);

    void IWorldSystem.OnWorldDisposed()
    {
        foreach (Voice v in voices.ToArray()) End(v);
    }

    internal void Mix(float dt)
    {
        AudioListener? ears = activeListener;
        Vector3 earPos = Vector3.Zero, earRight = Vector3.UnitX;
        if (ears is not null)
        {
            earPos = ears.transform.position;
            earRight = ears.transform.right;
        }
        for (int i = 0; i < voices.Count; i++)
        {
            Voice v = voices[i];
            VoiceMix mix = Compute(v, ears is not null, earPos, earRight);
            if (!v.started)
            {
                // A voice begun this frame starts where it was asked to; its time runs from the next frame.
                v.mix = mix;
                v.handle = backend.Start(v.clip, v.loop, v.time, mix);
                v.started = true;
                continue;
            }
            if (!mix.Paused) v.time += dt * mix.Pitch;
            float length = v.clip.length;
            // A few microseconds of slack so sums of frame times land on the clip's end.
            if (v.time >= length - 1e-5f)
            {
                if (!v.loop || length <= 0f)
                {
                    End(v);
                    i--;
                    continue;
                }
                v.time = v.time >= length ? v.time % length : 0f;
            }
            v.mix = mix;
            backend.Update(v.handle, mix);
        }
    }

    VoiceMix Compute(Voice v, bool hasEars, Vector3 earPos, Vector3 earRight)
    {
        AudioSource s = v.source;
        float pitch = Math.Clamp(s.pitch, 0f, 3f);
        bool hold = paused || v.paused;
        if (s.mute) return new VoiceMix(0f, 0f, pitch, hold);
        float gain = s.volume * v.volumeScale * master;
        float blend = s.spatialBlend;
        float pan = s.panStereo;
        if (blend > 0f)
        {
            float near = 0f, side = 0f;
            if (hasEars)
            {
                Vector3 d = s.transform.position - earPos;
                float dist = d.Length();
                near = Falloff(dist, s.minDistance, s.maxDistance, s.rolloffMode);
                if (dist > 1e-4f) side = Vector3.Dot(d / dist, earRight);
            }
            // Without a listener a 3D sound has nobody to reach; the 2D share still plays.
            gain *= 1f + (near - 1f) * blend;
            pan += (side - pan) * blend;
        }
        return new VoiceMix(Math.Clamp(gain, 0f, 1f), Math.Clamp(pan, -1f, 1f), pitch, hold);
    }

    /// <summary>Distance attenuation, 1 within <paramref name="min"/>.</summary>
    public static float Falloff(float distance, float min, float max, AudioRolloffMode mode)
    {
        min = MathF.Max(min, 0.01f);
        max = MathF.Max(max, min);
        if (distance <= min) return 1f;
        return mode switch
        {
            AudioRolloffMode.Linear => distance >= max ? 0f : 1f - (distance - min) / (max - min),
            _ => min / MathF.Min(distance, max),
        };
    }
}
