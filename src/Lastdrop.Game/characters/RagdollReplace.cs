namespace Lastdrop.Game;

/// <summary>
/// Sits on a corpse. Once <see cref="DisableDelay"/> has passed and the root body has come to
/// rest (0.1 units per second or slower), every physics body of the corpse turns kinematic and
/// every collider goes, so a corpse lying around costs nothing; then this component removes
/// itself. The spectator camera follows <see cref="RootRagdoll"/> meanwhile.
/// </summary>
public sealed class RagdollReplace : Behaviour
{
    /// <summary>Seconds before the corpse may freeze.</summary>
    public float DisableDelay = 5f;
    /// <summary>The body part whose motion tells that the corpse still moves; the first part with a physics body when not set.</summary>
    public GameObject? RootRagdoll;
    /// <summary>Time the component started.</summary>
    public float timeTemp;

    // Speed 0.1 units per second, squared.
    const float RestSpeedSquared = 0.01f;

    Rigidbody? rootBody;

    protected override void Start()
    {
        timeTemp = Time.time;
        if (RootRagdoll == null) FindRoot(gameObject);
        rootBody = RootRagdoll != null ? RootRagdoll.GetComponent<Rigidbody>() : null;
    }

    /// <summary>
    /// Depth first, children in order: the first part carrying a physics body becomes the root.
    /// A body found deeper in an earlier child wins over a later sibling's.
    /// </summary>
    public bool FindRoot(GameObject obj)
    {
        foreach (Transform child in obj.transform.Children)
        {
            if (child.GetComponent<Rigidbody>() != null)
            {
                RootRagdoll = child.gameObject;
                return true;
            }
            if (FindRoot(child.gameObject)) return true;
        }
        return false;
    }

    protected override void Update()
    {
        if (Time.time < timeTemp + DisableDelay) return;
        if (rootBody != null && !rootBody.isKinematic && rootBody.velocity.sqrMagnitude > RestSpeedSquared) return;
        FindRigidBody(gameObject);
        Destroy(this);
    }

    /// <summary>Makes the object's physics body kinematic and destroys its colliders, then the same for every child, depth first.</summary>
    public void FindRigidBody(GameObject obj)
    {
        Rigidbody? body = obj.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        foreach (Collider c in obj.GetComponents<Collider>()) Destroy(c);
        foreach (Transform child in obj.transform.Children) FindRigidBody(child.gameObject);
    }
}
