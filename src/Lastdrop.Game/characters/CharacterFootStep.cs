namespace Lastdrop.Game;

/// <summary>
/// Plays a random footstep each time the character has covered <see cref="Delay"/> units on
/// the ground. Distance covered in the air or while dead still counts, so the first grounded
/// frame after a jump or a fall plays one step (never several).
/// </summary>
public sealed class CharacterFootStep : Behaviour
{
    /// <summary>Plays the steps; found on creation.</summary>
    public AudioSource? audios;
    public CharacterSystem? character;
    /// <summary>Distance covered since the last step.</summary>
    public float delay;
    /// <summary>The step sounds.</summary>
    public List<AudioClip> FoodSteps = new();
    /// <summary>Distance between two steps, units.</summary>
    public float Delay = 3f;

    protected override void Awake()
    {
        character = GetComponent<CharacterSystem>();
        audios = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (character == null) return;
        if (character.enabled && character.IsAlive && OnGround() && delay >= Delay)
        {
            PlaySound();
            delay = 0f;
        }
        if (delay < Delay) delay += character.MoveVelocity.magnitude * Time.deltaTime;
    }

    bool OnGround() => character!.Motor == null || character.Motor.IsGrounded();

    /// <summary>One step, drawn at random from <see cref="FoodSteps"/>, over whatever already plays; others' steps show on the heads-up display.</summary>
    public void PlaySound()
    {
        if (character == null || !OnGround() || FoodSteps.Count == 0 || audios == null) return;
        AudioClip? clip = FoodSteps[Rand.Range(0, FoodSteps.Count)];
        if (clip == null) return;
        audios.PlayOneShot(clip, 1f);
        SoundCues.Report(world, transform.position, SoundCueKind.Step, gameObject);
    }
}
