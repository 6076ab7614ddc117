/*
 * Attached to an animated body, it takes each event in a handler of the same name and passes it to
 * Note, which adds one entry to the list; renaming a handler would lose its event.
 */
namespace Lastdrop.Game.Tests.Characters;

/// <summary>Records the animation events a body sends, with the time and the feet's places then.</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<(string name, string? arg, float time, float leftFootZ, float rightFootZ)> events = new();

    void Note(string name, string? arg)
    {
        Animator? a = GetComponent<Animator>();
        // Measured in the body's own space, so a larger value is further forward whichever way it
        // faces. NaN stands for a missing animator or bone.
        float Z(HumanBodyBones b) => a?.GetBoneTransform(b) is { } t ? transform.InverseTransformPoint(t.position).Z : float.NaN;
        events.Add((name, arg, Time.time, Z(HumanBodyBones.LeftFoot), Z(HumanBodyBones.RightFoot)));
    }

    void FootStep(string foot) => Note("FootStep", foot);
    void DoDamage() => Note("DoDamage", null);
    void Leap() => Note("Leap", null);
    void DoAttack() => Note("DoAttack", null);
    void AfterAttack() => Note("AfterAttack", null);
}
