namespace Lastdrop.Game;

/// <summary>
/// Points what the hand holds where its holder aims, after the pose is set: the hand's own
/// frame turns with the forearm, and a pistol held in both hands at the chest would point up
/// and across the body. The aim is a fighter's pointer, the local player's view, or else the
/// way the body faces (another peer's player: only the heading travels).
/// </summary>
public sealed class HeldItemAim : Behaviour
{
    Transform? aim;
    PlayerView? view;
    bool looked;

    protected override void LateUpdate()
    {
        if (transform.childCount == 0) return;
        Transform root = transform.root;
        if (!looked)
        {
            looked = true;
            if (root.GetComponent<AICharacterShooterNav>() is { Pointer: { } pointer }) aim = pointer;
            view = root.GetComponent<PlayerView>();
        }
        Vector3 forward = root.forward;
        if (aim != null) forward = aim.forward;
        else if (view != null && view.FPSCamera is { } rig && rig.isActiveAndEnabled) forward = rig.transform.forward;
        if (forward.LengthSquared() < 1e-6f) return;
        Quaternion look = Quaternion.LookRotation(forward, root.up);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).rotation = look;
    }
}
