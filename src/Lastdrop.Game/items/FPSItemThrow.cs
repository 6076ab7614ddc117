namespace Lastdrop.Game;

/// <summary>A grenade or other thrown item in hand; the server spawns <see cref="FPSItemSpending.Item"/> when it is thrown.</summary>
public class FPSItemThrow : FPSItemSpending
{
    /// <summary>Speed of the primary throw (fire) and of the gentle one (aim), units per second.</summary>
    public float Force1 = 15f;
    public float Force2 = 5f;
    public AudioClip? SoundThrow;
    /// <summary>0 primary, 1 gentle.</summary>
    public int throwType;
    /// <summary>Ahead of the eye, so the thrown object starts clear of the thrower's own body.</summary>
    public float ThrowAhead = 0.6f;

    protected override void Pressed(int kind) => throwType = kind;

    public override void OnAction()
    {
        if (Item == null || character == null) return;
        Transform pointer = AimPointer;
        Vector3 forward = pointer.forward;
        float speed = throwType == 0 ? Force1 : Force2;
        // The server gives the object one impulse: mass times the speed wanted.
        Rigidbody? body = Item.GetComponent<Rigidbody>();
        float mass = body != null ? body.mass : 1f;
        character.CmdRequestThrowObject(pointer.position + forward * ThrowAhead, pointer.rotation, ItemID, forward * (speed * mass));
        PlaySound(SoundThrow);
        Spend();
    }
}
