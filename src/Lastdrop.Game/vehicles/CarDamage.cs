namespace Lastdrop.Game;

/// <summary>
/// A trigger around a car's body: whatever it runs into gets damage by the car's speed, and the
/// car itself takes the same knock when it was going faster than <see cref="VelocityThreshold"/>.
/// The ground it drives on does not count.
/// </summary>
public sealed class CarDamage : Behaviour
{
    public AudioClip? ClashSound;
    /// <summary>Damage per metre a second of speed.</summary>
    public byte ClashDamage;
    public Car? Root;
    /// <summary>m/s: slower knocks make no sound and leave the car whole.</summary>
    public float VelocityThreshold = 3f;

    /// <summary>Speed times <paramref name="perMetre"/>, held at 255: a faster crash is as bad as a hit can be, not a small one.</summary>
    public static byte DamageAt(float speed, byte perMetre)
    {
        float d = speed * perMetre;
        if (!(d > 0f)) return 0;
        return d >= 255f ? (byte)255 : (byte)d;
    }

    protected override void Awake()
    {
        if (Root == null) Root = transform.root.GetComponent<Car>();
    }

    /// <summary>Seconds after getting out during which the car's edge spares its rider.</summary>
    public const float JustLeft = 1.5f;

    /// <summary>
    /// The attacker a crash names: the driver's player id (what kills are counted by), not the
    /// net id of the driver's body that the seat keeps; −1 without a driver.
    /// </summary>
    int DriverID()
    {
        if (Root == null || Root.Seats.Length == 0 || Root.Seats[0].PassengerID < 0) return -1;
        uint id = (uint)Root.Seats[0].PassengerID;
        NetworkIdentity? body = NetworkIdentity.Find(id);
        return body != null && body.GetComponent<CharacterSystem>() is { } driver ? driver.NetID : -1;
    }

    void OnTriggerEnter(Collider other)
    {
        if (Root == null || other == null || other is TerrainCollider || other is WheelCollider) return;
        if (other.transform.root == Root.transform) return;
        // Someone who has just got out stands where the car's edge passes: the car does not run them over for it.
        if (other.transform.root.GetComponent<CharacterDriver>() is { } left && left.LastVehicle == Root && Time.time - left.LeftAt < JustLeft) return;
        Rigidbody? body = Root.GetComponent<Rigidbody>();
        if (body == null) return;
        Vector3 v = body.velocity;
        // A client's car is kinematic and moved by following: its speed is the drive train's report.
        float speed = body.isKinematic && Root.car != null ? Root.car.Speed / 3.6f : v.Length();
        if (Root.Audiosource != null && ClashSound != null && speed > VelocityThreshold) Root.Audiosource.PlayOneShot(ClashSound);
        var pack = new DamagePackage
        {
            Position = transform.position,
            Direction = v * 2f,
            Normal = v.normalized,
            Damage = DamageAt(speed, ClashDamage),
            ID = DriverID(),
            Team = 3,
            DamageType = 0,
        };
        other.transform.root.gameObject.SendMessage("DirectDamage", pack, SendMessageOptions.DontRequireReceiver);
        if (speed > VelocityThreshold && Root.IsAlive)
            Root.ApplyDamage(pack.Damage, pack.Direction, -1, 0);
    }
}
