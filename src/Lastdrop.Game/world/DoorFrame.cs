namespace Lastdrop.Game;

/// <summary>
/// A door whose open or closed state every peer shares: the server flips <see cref="IsOpen"/>
/// (0x1) at most once per <see cref="Cooldown"/>, and each peer's change hook sets the animator's
/// "IsOpen", swings the leaf on its <see cref="Hinge"/> and plays the door's sound.
/// </summary>
public sealed partial class DoorFrame : NetworkBehaviour
{
    public Animator? animator;
    [SyncField(0x1, Hook = nameof(OnDoorOpen))] public bool IsOpen;
    /// <summary>Time of the last toggle.</summary>
    public float timeTemp;
    public float Cooldown = 0.5f;
    /// <summary>The key <see cref="AccessDoor"/> asks for.</summary>
    public string DoorKey = "";
    public AudioSource? audioSource;
    /// <summary>Played on opening and on closing; without them the source's own clip plays.</summary>
    public AudioClip? SoundOpen, SoundClose;
    /// <summary>Turned about its up axis by <see cref="OpenAngle"/> when open; its children (the leaf and its collider) go with it.</summary>
    public Transform? Hinge;
    public float OpenAngle = 95f;
    /// <summary>Degrees a second the leaf swings.</summary>
    public float SwingSpeed = 220f;

    float shownAngle;

    protected override void Awake()
    {
        if (animator == null) animator = GetComponent<Animator>();
        if (audioSource == null) audioSource = GetComponent<AudioSource>();
        Snap();
    }

    // A builder that sets the hinge after the component was added still starts with the leaf in place.
    protected override void Start() => Snap();

    /// <summary>Toggles the door when <paramref name="key"/> is its key and the last toggle is more than <see cref="Cooldown"/> old.</summary>
    public void AccessDoor(string key)
    {
        if (key != DoorKey || !(Time.time - timeTemp > Cooldown)) return;
        NetworkIsOpen = !IsOpen;
        timeTemp = Time.time;
    }

    /// <summary>Any character may use the door.</summary>
    public void Access(CharacterSystem character) => AccessDoor(DoorKey);

    /// <summary>The change hook, on every peer.</summary>
    public void OnDoorOpen(bool open)
    {
        // Through the setter: on the host a plain store here would leave nothing changed to send.
        NetworkIsOpen = open;
        if (animator != null) animator.SetBool("IsOpen", open);
        if (audioSource == null) return;
        AudioClip? clip = open ? SoundOpen : SoundClose;
        if (clip != null) audioSource.PlayOneShot(clip);
        else if (audioSource.clip != null) audioSource.Play();
    }

    // A late joiner takes the state as it stands: the leaf where it is, no sound for an old toggle.
    public override void OnStartClient()
    {
        if (animator != null) animator.SetBool("IsOpen", IsOpen);
        Snap();
    }

    protected override void Update()
    {
        if (Hinge == null) return;
        float target = IsOpen ? OpenAngle : 0f;
        if (shownAngle == target) return;
        shownAngle = Mathf.MoveTowards(shownAngle, target, SwingSpeed * Time.deltaTime);
        Hinge.localRotation = Quaternion.Euler(0f, shownAngle, 0f);
    }

    void Snap()
    {
        shownAngle = IsOpen ? OpenAngle : 0f;
        if (Hinge != null) Hinge.localRotation = Quaternion.Euler(0f, shownAngle, 0f);
    }
}
