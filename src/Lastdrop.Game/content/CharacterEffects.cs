namespace Lastdrop.Game;

/// <summary>
/// What the character templates carry beyond their poses: the chest bend and the footsteps of
/// the living, and the physics body a corpse glides on after the shot that killed it.
/// </summary>
public static class CharacterEffects
{
    /// <summary>Metres between two step sounds of a person: about every other footfall.</summary>
    public const float PersonStepDistance = 1.6f;
    /// <summary>An animal's pats come closer together and sound softer.</summary>
    public const float AnimalStepDistance = 1.2f;
    /// <summary>How quickly a pushed corpse comes to a stop (linear drag).</summary>
    public const float CorpseDrag = 8f;

    /// <summary>A person bends the upper chest with its look and walks in boots.</summary>
    public static void AddToPerson(GameObject root)
    {
        root.AddComponent<CharacterAnimation>();
        AddSteps(root, FootstepSounds.Boots, PersonStepDistance);
    }

    public static void AddToAnimal(GameObject root) => AddSteps(root, FootstepSounds.Paws, AnimalStepDistance);

    static void AddSteps(GameObject root, IReadOnlyList<AudioClip> clips, float distance)
    {
        var steps = root.AddComponent<CharacterFootStep>();
        steps.FoodSteps = clips.ToList();
        steps.Delay = distance;
    }

    /// <summary>
    /// Gives a corpse's root bone (the first child, built first) a physics body and makes it the
    /// part the freeze watches. The body glides along the push of the killing shot and slows down;
    /// it does not fall or turn, since the corpse's settling keeps it on the ground and poses it.
    /// It has no collider: a fresh corpse should not catch the rays that look for the items it
    /// dropped, nor trip the living.
    /// </summary>
    public static void AddCorpseBody(GameObject corpse)
    {
        if (corpse.transform.Children.Count == 0) throw new ArgumentException($"Corpse '{corpse.name}' has no bones.", nameof(corpse));
        GameObject rootBone = corpse.transform.Children[0].gameObject;
        var body = rootBone.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.drag = CorpseDrag;
        var ragdoll = corpse.GetComponent<RagdollReplace>() ?? corpse.AddComponent<RagdollReplace>();
        ragdoll.RootRagdoll = rootBone;
    }
}
