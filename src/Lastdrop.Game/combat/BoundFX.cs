namespace Lastdrop.Game;

/// <summary>Bounce sounds: one of <see cref="Sounds"/>, at random, on every collision contact.</summary>
public sealed class BoundFX : Behaviour
{
    public AudioSource? Audiosource;
    public List<AudioClip> Sounds = new();

    protected override void Start()
    {
        if (Audiosource == null) Audiosource = GetComponent<AudioSource>();
    }

    void OnCollisionEnter(Collision collision)
    {
        if (Audiosource == null || Sounds.Count == 0) return;
        AudioClip? clip = Sounds[Rand.Range(0, Sounds.Count)];
        if (clip != null) Audiosource.PlayOneShot(clip, 1f);
    }
}
