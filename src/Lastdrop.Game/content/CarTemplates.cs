/*
 * Turns each entry of Specs into a spawnable car template and a wreck template to replace it.
 * Build looks a car up by name in the current world, has BuildCar assemble it if it is missing,
 * and registers it with NetworkPrefabs. BuildCar works from the root outwards: body box, drawn
 * shell, wheels, seats and crash trigger come first, because the car, its controls and the
 * anti-roll bars added afterwards hold references to them. Sizes derive from the Spec, so drawn
 * parts and colliders change together.
 */
namespace Lastdrop.Game;

/// <summary>
/// The cars of the levels: a small hatchback (driver and one passenger, rear drive) and a pickup
/// truck (four seats, four-wheel drive). Low-poly blocks on one body box on the car's root (what
/// the use ray hits, so "Pickup" and "GetInfo" reach the car), four physics wheels with drawn
/// wheels that follow them, an anti-roll bar per axle and a crash trigger around the body.
/// </summary>
public static class CarTemplates
{
    public const string SmallCar = "CarSmall";
    public const string Pickup = "CarPickup";
    /// <summary>
    /// Kept by hand beside Specs: a new car needs an entry in both.
    /// </summary>
    public static readonly string[] Names = [SmallCar, Pickup];

    /// <summary>Orbit distance of the driver's and passengers' view.</summary>
    public const float ViewDistance = 6.5f;

    /// <summary>
    /// Body is the full width, height and length, and BodyLift the height of its underside above
    /// the root. Track and Axle are half distances, since wheels stand at plus and minus each: 0.78
    /// puts the hatchback's wheels 1.56 apart. The first of Seats is the driver's.
    /// </summary>
    sealed record Spec(string Template, string Label, Vector3 Body, float BodyLift, float Mass, float WheelRadius, float Track, float Axle,
        float Torque, MortorType Drive, float MaxSpeed, Color Paint, Vector3[] Seats, bool Bed);

    static readonly Spec[] Specs =
    [
        new(SmallCar, "Hatchback", new Vector3(1.7f, 0.75f, 3.8f), 0.55f, 1000f, 0.33f, 0.78f, 1.25f, 900f, MortorType.Rear, 120f, Color.Hex(0x3E7CB1),
            [new(-0.38f, 0.75f, 0.05f), new(0.38f, 0.75f, 0.05f)], Bed: false),
        new(Pickup, "Pickup truck", new Vector3(1.9f, 0.85f, 4.8f), 0.65f, 1500f, 0.4f, 0.86f, 1.55f, 1300f, MortorType.FourWheel, 100f, Color.Hex(0x9C3B2E),
            [new(-0.42f, 0.9f, 0.55f), new(0.42f, 0.9f, 0.55f), new(-0.5f, 0.95f, -1.3f), new(0.5f, 0.95f, -1.3f)], Bed: true),
    ];

    /// <summary>Builds the car templates in the current world (once) and registers them for spawning.</summary>
    public static void Build()
    {
        World w = World.Current;
        NetworkPrefabs prefabs = NetworkPrefabs.For(w);
        // A template already in the world is registered again but not rebuilt.
        foreach (Spec spec in Specs)
            prefabs.Register(w.FindTemplate(spec.Template) ?? BuildCar(spec));
    }

    static GameObject BuildCar(Spec spec)
    {
        GameObject root = GameObject.CreateTemplate(spec.Template);
        root.tag = "Vehicle";
        root.AddComponent<NetworkIdentity>();
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = spec.Mass;
        rb.angularDrag = 0.5f;
        // Up to the cabin's roof: a player aims at the windows as often as at the doors.
        float height = spec.Body.Y * 0.7f + 0.6f;
        // The box starts at the body's underside and ends level with the drawn cabin's roof. For
        // the hatchback the height is 0.75 * 0.7 + 0.6 = 1.125, so it spans 0.55 to 1.675 above
        // the root.
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0, spec.BodyLift + height / 2, 0);
        box.size = new Vector3(spec.Body.X, height, spec.Body.Z);
        var engine = root.AddComponent<AudioSource>();
        engine.clip = CarSounds.EngineLoop;
        engine.loop = true;
        engine.playOnAwake = false;
        engine.spatialBlend = 1f;
        engine.volume = 0.6f;

        Look(root.transform, spec);

        // Marks a point below the body, 0.33 up on the hatchback against an underside at 0.55, and
        // is handed to CarControl as its COM.
        var com = new GameObject("COM");
        com.transform.SetParent(root.transform, false);
        com.transform.localPosition = new Vector3(0, spec.BodyLift * 0.6f, 0);

        // With the 0.3 drop used in Wheel, the hatchback's drawn wheels start centred at 0.30 and
        // the pickup's at 0.40, close to their radii, so the tyres' undersides start about level
        // with the root.
        float y = spec.BodyLift + 0.05f;
        WheelCollider fl = Wheel(root.transform, "WheelFL", new Vector3(-spec.Track, y, spec.Axle), spec);
        WheelCollider fr = Wheel(root.transform, "WheelFR", new Vector3(spec.Track, y, spec.Axle), spec);
        WheelCollider rl = Wheel(root.transform, "WheelRL", new Vector3(-spec.Track, y, -spec.Axle), spec);
        WheelCollider rr = Wheel(root.transform, "WheelRR", new Vector3(spec.Track, y, -spec.Axle), spec);

        // On a child of its own, so the root's AudioSource is the engine's alone.
        var skidObject = new GameObject("Skid");
        skidObject.transform.SetParent(root.transform, false);
        var skid = skidObject.AddComponent<AudioSource>();
        skid.clip = CarSounds.SkidLoop;
        skid.loop = true;
        skid.playOnAwake = false;
        skid.spatialBlend = 1f;

        for (int i = 0; i < spec.Seats.Length; i++)
        {
            // Object names and IDs count differently: "SeatDriver" has ID "S1" and "Seat1" has
            // "S2".
            var seatObject = new GameObject(i == 0 ? "SeatDriver" : "Seat" + i);
            seatObject.transform.SetParent(root.transform, false);
            // Heights in Spec are given 0.75 above the seat object and relative to the body's
            // underside: the hatchback's 0.75 becomes 0.55. The pickup's last two seats, at z
            // -1.3, fall in the middle of its bed.
            seatObject.transform.localPosition = spec.Seats[i] - new Vector3(0, 0.75f, 0) + new Vector3(0, spec.BodyLift, 0);
            var seat = seatObject.AddComponent<Seat>();
            seat.SeatID = "S" + (i + 1);
            seat.IsDriver = i == 0;
            seat.FixRotation = true;
            // The orbit camera follows the car; a passenger looks around the same way.
            seat.ForceView = PlayerViewType.FreeView;
            seat.ViewDistance = ViewDistance;
        }

        // The crash volume reaches a little past the body, and stays above the road.
        var bumper = new GameObject("Bumper");
        bumper.transform.SetParent(root.transform, false);
        var trigger = bumper.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Raising the centre by 0.1 and cutting the height by 0.1 lifts the underside by 0.15 and
        // the top by 0.05. The hatchback's trigger spans 0.70 to 1.725, and reaches 0.15 past each
        // side and 0.25 past each end.
        trigger.center = box.center + new Vector3(0, 0.1f, 0);
        trigger.size = box.size + new Vector3(0.3f, -0.1f, 0.5f);
        var damage = bumper.AddComponent<CarDamage>();
        damage.ClashDamage = 4;
        damage.ClashSound = CarSounds.Crash;

        var car = root.AddComponent<Car>();
        car.VehicleName = spec.Label;
        car.HP = car.HPmax = 100;
        car.DestroyOnDead = true;
        // Builds and registers the wreck as a template of its own. This runs only when the car's
        // template was missing.
        car.DeadReplacement = Wreck(spec);
        damage.Root = car;

        var control = root.AddComponent<CarControl>();
        (control.Wheel_FL, control.Wheel_FR, control.Wheel_RL, control.Wheel_RR) = (fl, fr, rl, rr);
        control.Type = spec.Drive;
        control.GearRatio = [1f, 1.6f, 2.2f];
        control.EngineTorque = spec.Torque;
        control.SteerAngle = 28f;
        control.maxSpeed = spec.MaxSpeed;
        control.COM = com.transform;
        control.skidAudio = skid;
        control.engineAudio = engine;

        // Each bar must join the left and right wheel of one axle, so the front and rear pairs are
        // not to be mixed.
        var front = root.AddComponent<AntiRoll>();
        (front.WheelL, front.WheelR) = (fl, fr);
        var rear = root.AddComponent<AntiRoll>();
        (rear.WheelL, rear.WheelR) = (rl, rr);

        // Comes last, so the template is registered with its parts and links complete.
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>
    /// Makes two siblings under the car: the physics wheel, and a drawn wheel that WheelAlignment
    /// ties to it. The sign of at.X tells left from right and puts the hub on the outer face.
    /// </summary>
    static WheelCollider Wheel(Transform car, string name, Vector3 at, Spec spec)
    {
        var go = new GameObject(name);
        go.transform.SetParent(car, false);
        go.transform.localPosition = at;
        var w = go.AddComponent<WheelCollider>();
        w.radius = spec.WheelRadius;
        w.suspensionDistance = 0.3f;
        w.mass = 20f;
        // Spring and damper scale with the car's mass, so both cars sink about equally under their
        // own weight: 30000 and 3800 for the hatchback, 45000 and 5700 for the pickup.
        w.suspensionSpring = new JointSpring(spec.Mass * 30f, spec.Mass * 3.8f, 0.5f);

        var look = new GameObject(name + "Look");
        look.transform.SetParent(car, false);
        // The 0.3 matches suspensionDistance above; change both together.
        look.transform.localPosition = at - new Vector3(0, 0.3f, 0);
        look.AddComponent<WheelAlignment>().CorrespondingCollider = w;
        float d = spec.WheelRadius * 2;
        // Scale applies before rotation, so 0.28 is the tyre's width along the cylinder's axis,
        // which the quarter turn lays across the car.
        Part(look.transform, "Tyre", Vector3.Zero, new Vector3(d, 0.28f, d), Color.Hex(0x1E1E1F), ContentAssets.UnitCylinder, Quaternion.Euler(0, 0, 90));
        // A bright spoke shows the wheel turning.
        Part(look.transform, "Hub", new Vector3(at.X < 0 ? -0.15f : 0.15f, 0, 0), new Vector3(0.03f, d * 0.8f, 0.12f), Palette.Concrete, ContentAssets.UnitBox);
        return w;
    }

    /// <summary>Body, cabin, windows, lights; the pickup's open bed.</summary>
    static void Look(Transform car, Spec s)
    {
        Vector3 b = s.Body;
        float floor = s.BodyLift;
        Color glass = Color.Hex(0x2B3640);
        // The chassis fills the lower 70% of the body's height, and the cabin, 0.6 high, stands
        // directly on it.
        Part(car, "Chassis", new Vector3(0, floor + b.Y * 0.35f, 0), new Vector3(b.X, b.Y * 0.7f, b.Z), s.Paint, ContentAssets.UnitBox);
        Part(car, "Skirt", new Vector3(0, floor + 0.03f, 0), new Vector3(b.X - 0.1f, 0.12f, b.Z - 0.2f), Color.Hex(0x2A2A2C), ContentAssets.UnitBox);
        float cabinLength = s.Bed ? b.Z * 0.4f : b.Z * 0.55f;
        float cabinZ = s.Bed ? b.Z * 0.12f : -b.Z * 0.05f;
        float cabinY = floor + b.Y * 0.7f + 0.3f;
        Part(car, "Cabin", new Vector3(0, cabinY, cabinZ), new Vector3(b.X - 0.15f, 0.6f, cabinLength), s.Paint, ContentAssets.UnitBox);
        // Sits 0.005 beyond the cabin's face and is 0.02 thick, so it stands 0.015 proud and does
        // not flicker against the paint.
        Part(car, "Windscreen", new Vector3(0, cabinY + 0.02f, cabinZ + cabinLength / 2 + 0.005f), new Vector3(b.X - 0.3f, 0.45f, 0.02f), glass, ContentAssets.UnitBox);
        Part(car, "RearWindow", new Vector3(0, cabinY + 0.02f, cabinZ - cabinLength / 2 - 0.005f), new Vector3(b.X - 0.3f, 0.42f, 0.02f), glass, ContentAssets.UnitBox);
        // One box right through the cabin, 0.02 wider than it, shows glass on both sides.
        Part(car, "SideWindows", new Vector3(0, cabinY + 0.05f, cabinZ), new Vector3(b.X - 0.13f, 0.36f, cabinLength - 0.3f), glass, ContentAssets.UnitBox);
        foreach (float x in new[] { -b.X / 2 + 0.25f, b.X / 2 - 0.25f })
        {
            Part(car, x < 0 ? "LightL" : "LightR", new Vector3(x, floor + b.Y * 0.45f, b.Z / 2 + 0.01f), new Vector3(0.3f, 0.14f, 0.02f), Color.Hex(0xF2EAC4), ContentAssets.UnitBox);
            Part(car, x < 0 ? "TailL" : "TailR", new Vector3(x, floor + b.Y * 0.45f, -b.Z / 2 - 0.01f), new Vector3(0.28f, 0.12f, 0.02f), Color.Hex(0xB0241C), ContentAssets.UnitBox);
        }
        if (s.Bed)
        {
            // On the pickup the bed runs from z -2.304 to -0.288 and the cabin's back is at
            // -0.384, so they overlap slightly and leave no gap.
            float bedZ = -b.Z * 0.27f, bedLength = b.Z * 0.42f, top = floor + b.Y * 0.7f;
            Part(car, "BedFloor", new Vector3(0, top + 0.01f, bedZ), new Vector3(b.X - 0.2f, 0.02f, bedLength), Color.Hex(0x3A3A3C), ContentAssets.UnitBox);
            Part(car, "BedSideL", new Vector3(-b.X / 2 + 0.05f, top + 0.2f, bedZ), new Vector3(0.08f, 0.4f, bedLength), s.Paint, ContentAssets.UnitBox);
            Part(car, "BedSideR", new Vector3(b.X / 2 - 0.05f, top + 0.2f, bedZ), new Vector3(0.08f, 0.4f, bedLength), s.Paint, ContentAssets.UnitBox);
            Part(car, "Tailgate", new Vector3(0, top + 0.2f, -b.Z / 2 + 0.04f), new Vector3(b.X - 0.1f, 0.4f, 0.08f), s.Paint, ContentAssets.UnitBox);
        }
    }

    /// <summary>The burnt shell left where a car is destroyed.</summary>
    static GameObject Wreck(Spec s)
    {
        // The shell sits at 0.6 of the car's lift, 0.33 instead of 0.55 for the hatchback, as it
        // has no wheels under it.
        GameObject root = GameObject.CreateTemplate(s.Template + "Wreck");
        Vector3 b = s.Body;
        Part(root.transform, "Shell", new Vector3(0, s.BodyLift * 0.6f + b.Y * 0.35f, 0), new Vector3(b.X, b.Y * 0.7f, b.Z), Palette.RockDark, ContentAssets.UnitBox);
        Part(root.transform, "Cabin", new Vector3(0, s.BodyLift * 0.6f + b.Y * 0.7f + 0.25f, 0), new Vector3(b.X - 0.2f, 0.5f, b.Z * 0.45f), Color.Hex(0x2E2B29), ContentAssets.UnitBox);
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0, s.BodyLift * 0.6f + b.Y / 2, 0);
        box.size = b;
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>
    /// Position and size are in the parent's space. The scale goes on the piece itself, so it does
    /// not stretch its siblings, and no collider is added here: what can be hit is set up by the
    /// callers.
    /// </summary>
    static void Part(Transform parent, string name, Vector3 at, Vector3 size, Color color, Mesh mesh, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = size;
        ContentAssets.Draw(go, mesh, color, isStatic: false);
    }
}
