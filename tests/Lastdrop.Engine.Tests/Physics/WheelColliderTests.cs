/*
 * Drives a four-wheeled car built from wheel colliders through settling, throttle, steering,
 * braking and coasting, and checks the motion against simple mechanics. BuildCar assembles one
 * Rigidbody with a box chassis and four child wheels, and hands back a Car that holds them. The
 * first test is one continuous drive: its phases start from the speed and pose the phase before
 * left behind, so their order matters. Wheel inputs stay in force until they are set again, which
 * the braking phase relies on.
 */
namespace Lastdrop.Engine.Tests.Physics;

public class WheelColliderTests
{
    sealed class Car
    {
        public Rigidbody body = null!;
        public WheelCollider fl = null!, fr = null!, rl = null!, rr = null!;
        public IEnumerable<WheelCollider> All => new[] { fl, fr, rl, rr };
        public float Speed => body.velocity.Length();
        public float Heading => body.rotation.eulerAngles.Y;
    }

    static Car BuildCar(Vector3 at)
    {
        var root = new GameObject("car");
        root.transform.position = at;
        var chassis = root.AddComponent<BoxCollider>();
        chassis.size = new Vector3(1.8f, 0.6f, 4f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        // The chassis box reaches 0.3 m below its origin, so this puts the centre of mass just
        // under it; a higher one would make the car lean more in the turn.
        rb.centerOfMass = new Vector3(0, -0.35f, 0);
        var car = new Car { body = rb };
        WheelCollider Wheel(string name, float x, float z)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3(x, -0.1f, z);
            var w = go.AddComponent<WheelCollider>();
            w.radius = 0.35f;
            w.suspensionDistance = 0.3f;
            w.mass = 20f;
            return w;
        }
        car.fl = Wheel("fl", -0.85f, 1.4f);
        car.fr = Wheel("fr", 0.85f, 1.4f);
        car.rl = Wheel("rl", -0.85f, -1.4f);
        car.rr = Wheel("rr", 0.85f, -1.4f);
        return car;
    }

    [Fact]
    public void A_car_settles_on_its_springs_accelerates_turns_and_brakes_to_a_stop_on_flat_ground()
    {
        using var t = new TestWorld();
        PhysicsScene.Floor();
        Car car = BuildCar(new Vector3(0, 1.2f, 0));
        t.Advance(2f);
        Assert.All(car.All, w => Assert.True(w.isGrounded, $"{w.name} in the air"));
        Assert.True(car.Speed < 0.1f, $"settling car moves at {car.Speed}");
        // Each spring carries about a quarter of the weight.
        Assert.All(car.All, w => Assert.InRange(w.sprungForce, 1200f * 9.81f / 4f * 0.7f, 1200f * 9.81f / 4f * 1.3f));
        Assert.True(car.fl.GetGroundHit(out WheelHit hit));
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.99f);
        car.fl.GetWorldPose(out Vector3 wheelPos, out _);
        // The floor is at y = 0, so the centre of a wheel resting on it stands one radius up.
        Assert.Equal(0.35f, wheelPos.Y, 2);

        // Rear-wheel drive, full throttle for 3 s.
        float z0 = car.body.position.Z;
        for (int i = 0; i < 150; i++)
        {
            car.rl.motorTorque = car.rr.motorTorque = 600f;
            t.Step();
        }
        // Two wheels with 600 N m at a radius of 0.35 m push with about 3430 N, or 2.9 m/s² on
        // 1200 kg. Three seconds of that give some 8.6 m/s before losses.
        Assert.True(car.Speed > 6f, $"speed {car.Speed}");
        Assert.True(car.body.velocity.Z > 6f && car.body.position.Z - z0 > 8f);
        Assert.True(car.fl.rpm > 100f, $"front wheel rpm {car.fl.rpm}");
        // The front wheels are not driven, so just the road turns them and their speed must match
        // the car's within a tenth: 7 m/s is 20 rad/s, or about 191 rpm.
        Assert.InRange(car.fl.rpm, car.body.velocity.Z / 0.35f * 60f / MathF.Tau * 0.9f, car.body.velocity.Z / 0.35f * 60f / MathF.Tau * 1.1f);

        // Steer right while keeping a little throttle: the heading swings to the right (positive yaw).
        for (int i = 0; i < 100; i++)
        {
            car.fl.steerAngle = car.fr.steerAngle = 20f;
            car.rl.motorTorque = car.rr.motorTorque = 150f;
            t.Step();
        }
        // DeltaAngle folds the heading into -180 to 180, so a turn to the left, say 350, becomes
        // -10 and fails.
        float yaw = Mathf.DeltaAngle(0f, car.Heading);
        Assert.InRange(yaw, 20f, 170f);
        Assert.True(car.body.velocity.X > 1f, "moving to the right");
        // Folds the angle around zero as well: a lean of 358 degrees counts as 2.
        Assert.True(MathF.Abs(car.body.rotation.eulerAngles.Z is var roll && roll > 180 ? roll - 360 : roll) < 10f, "stays on its wheels");
        Assert.True(car.rr.GetGroundHit(out WheelHit rear));
        Assert.True(MathF.Abs(rear.sidewaysSlip) < 10f);

        // Straighten and brake all four wheels: the car stops and stays stopped.
        foreach (WheelCollider w in car.All)
        {
            // Steering and throttle must be cleared by hand, or the last values would go on
            // working against the brakes.
            w.steerAngle = 0f;
            w.motorTorque = 0f;
            w.brakeTorque = 1500f;
        }
        t.Advance(4f);
        Assert.True(car.Speed < 0.05f, $"still rolling at {car.Speed}");
        Vector3 stopped = car.body.position;
        t.Advance(1f);
        Assert.True(Vector3.Distance(stopped, car.body.position) < 0.02f);
    }

    [Fact]
    public void A_coasting_car_rolls_over_a_bump_and_comes_to_rest_by_itself()
    {
        using var t = new TestWorld();
        PhysicsScene.Box(new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600), "long road");
        // A low hump across the road 15 m ahead.
        var bump = new GameObject("bump");
        // The capsule lies along x with its centre 0.25 m below the road and a radius of 0.4 m, so
        // 0.15 m of it shows. It spans x = -4 to 4, and the car cannot pass beside it.
        bump.transform.position = new Vector3(0, -0.25f, 15);
        bump.AddComponent<CapsuleCollider>().radius = 0.4f;
        bump.GetComponent<CapsuleCollider>()!.height = 8f;
        bump.GetComponent<CapsuleCollider>()!.direction = 0;
        Car car = BuildCar(new Vector3(0, 1.2f, 0));
        t.Advance(1f);
        car.body.velocity = new Vector3(0, 0, 7);
        t.Advance(3.5f);
        // The rear axle (1.4 m behind the centre) is past the hump too.
        Assert.True(car.body.position.Z > 17.5f, $"did not cross the bump: {car.body.position}");
        Assert.True(car.body.transform.up.Y > 0.9f, "flipped");
        // Rolling resistance alone brings it to rest well inside the road.
        t.Advance(50f);
        Assert.True(car.Speed < 0.1f, $"never stops: {car.Speed}");
        Assert.InRange(car.body.position.Z, 40f, 250f);
    }
}
