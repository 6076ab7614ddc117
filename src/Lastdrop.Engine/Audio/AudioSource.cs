namespace Lastdrop.Engine;

/// <summary>
/// Plays clips from an object. <see cref="Play()"/> plays <see cref="clip"/> as the source's
/// main voice (restarting it); <see cref="PlayOneShot"/> adds a voice that overlaps the others.
/// With <see cref="spatialBlend"/> 1 the sound comes from the object's position, fading with
/// distance from the listener; with 0 it plays flat. With <see cref="playOnAwake"/> the clip
/// plays whenever the source becomes enabled with a clip set (a source added by code and
/// given its clip afterwards waits for <see cref="Play()"/>). Disabling or destroying the
/// source stops all its voices.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    [SerializeField] float volumeValue = 1f;
    [SerializeField] float pitchValue = 1f;
    [SerializeField] float spatialBlendValue;
    [SerializeField] float panValue;
    [SerializeField] float minDistanceValue = 1f;
    [SerializeField] float maxDistanceValue = 500f;

    readonly List<AudioSystem.Voice> voices = new(2);
    AudioSystem.Voice? main;
    float startTime;

    /// <summary>0..1.</summary>
    public float volume { get => volumeValue; set => volumeValue = Clamp(value, 0f, 1f, 1f); }

    /// <summary>Playback rate: 2 is an octave up and twice as fast; 0..3.</summary>
    public float pitch { get => pitchValue; set => pitchValue = Clamp(value, 0f, 3f, 1f); }

    /// <summary>0 plays flat (menus, music), 1 fully positioned in the world.</summary>
    public float spatialBlend { get => spatialBlendValue; set => spatialBlendValue = Clamp(value, 0f, 1f, 0f); }

    /// <summary>Left -1 to right 1, for the flat share of the sound.</summary>
    public float panStereo { get => panValue; set => panValue = Clamp(value, -1f, 1f, 0f); }

    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float minDistance { get => minDistanceValue; set => minDistanceValue = Clamp(value, 0f, float.MaxValue, 1f); }

    /// <summary>Where the falloff ends: silent (linear) or no quieter (logarithmic).</summary>
    public float maxDistance { get => maxDistanceValue; set => maxDistanceValue = Clamp(value, 0f, float.MaxValue, 500f); }

    /// <summary>True while any voice of this source plays (paused ones do not count).</summary>
    public bool isPlaying
    {
        get
        {
            foreach (AudioSystem.Voice v in voices)
                if (!v.paused) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main voice; set it before <see cref="Play()"/> to start part-way.</summary>
    public float time
    {
        get => main?.time ?? startTime;
        set
        {
            float length = (main?.clip ?? clip)?.length ?? 0f;
            float t = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (main is not null) world.Audio.Seek(main, t);
            else startTime = t;
        }
    }

    static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    /// <summary>Plays <see cref="clip"/> from the start (or from <see cref="time"/> if set while stopped).</summary>
    public void Play()
    {
        if (clip is null || !CanPlay()) return;
        if (main is not null) world.Audio.End(main);
        float t = startTime;
        startTime = 0f;
        main = world.Audio.AddVoice(this, clip, 1f, loop, t);
        if (main is not null) voices.Add(main);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else this source plays; <see cref="loop"/> does not apply.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            world.Log.Warning($"PlayOneShot on '{name}' was given no clip.");
            return;
        }
        if (!CanPlay()) return;
        AudioSystem.Voice? v = world.Audio.AddVoice(this, oneShot, Clamp(volumeScale, 0f, 1f, 1f), false, 0f);
        if (v is not null) voices.Add(v);
    }

    /// <summary>Stops every voice of this source; the next <see cref="Play()"/> starts from the beginning.</summary>
    public void Stop()
    {
        startTime = 0f;
        StopAll();
    }

    public void Pause()
    {
        foreach (AudioSystem.Voice v in voices) v.paused = true;
    }

    public void UnPause()
    {
        foreach (AudioSystem.Voice v in voices) v.paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once, in 3D at <paramref name="position"/>, from an object of its own that goes when it ends.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        AudioSource s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.Play();
        // Scaled time drives the destroy; stretch it so a slowed game does not cut the sound short.
        float scale = MathF.Max(World.Current.Time.timeScale, 0.01f);
        Destroy(go, clip.length * scale + 0.05f);
    }

    bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        world.Log.Warning($"Audio source on '{name}' cannot play while disabled.");
        return false;
    }

    internal void Forget(AudioSystem.Voice v)
    {
        voices.Remove(v);
        if (ReferenceEquals(main, v)) main = null;
    }

    void StopAll()
    {
        if (voices.Count == 0) return;
        AudioSystem audio = world.Audio;
        foreach (AudioSystem.Voice v in voices.ToArray()) audio.End(v);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => StopAll();
}
