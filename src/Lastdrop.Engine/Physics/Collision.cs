namespace Lastdrop.Engine;

/// <summary>A contact as one side sees it: the other collider, its body and the contact points.</summary>
public sealed class Collision
{
    internal Collision(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        collider = other;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
    }

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public ContactPoint[] contacts { get; }
    public int contactCount => contacts.Length;
    /// <summary>The other side's velocity minus this side's, at the moment the contact began or was measured.</summary>
    public Vector3 relativeVelocity { get; }
    /// <summary>Total impulse the solver applied along the normals in the last step.</summary>
    public Vector3 impulse { get; }

    public ContactPoint GetContact(int index) => contacts[index];

    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, contacts.Length);
        Array.Copy(contacts, into, n);
        return n;
    }
}
