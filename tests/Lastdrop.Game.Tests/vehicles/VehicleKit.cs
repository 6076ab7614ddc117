using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Vehicles;

/// <summary>
/// Vehicles for the seat and sky tests: a plain box with a row of seats (no wheels, no engine),
/// the aircraft template with short distances, and a crate to drop, built in every peer's world
/// alike. Helpers to put one on the host's map and to find a peer's copy of it.
/// </summary>
static class VehicleKit
{
    public static string SeatBox(int seats) => "SeatBox" + seats;
    public const string Crate = "TestCrate";

    /// <summary>Builds the kit's templates in the current world; the aircraft flies <paramref name="eject"/> m before throwing everybody out and <paramref name="fly"/> m before it goes.</summary>
    public static void Build(float speed = 20f, float eject = 40f, float fly = 80f)
    {
        World w = World.Current;
        NetworkPrefabs prefabs = NetworkPrefabs.For(w);
        foreach (int n in new[] { 1, 3 })
        {
            if (w.FindTemplate(SeatBox(n)) is not null) continue;
            GameObject root = GameObject.CreateTemplate(SeatBox(n));
            root.AddComponent<NetworkIdentity>();
            // The body: 2 m wide, 1.5 m high, 4 m long, standing on its base.
            var body = root.AddComponent<BoxCollider>();
            body.center = new Vector3(0, 0.75f, 0);
            body.size = new Vector3(2f, 1.5f, 4f);
            for (int i = 0; i < n; i++)
            {
                var seat = new GameObject("Seat" + i);
                seat.transform.SetParent(root.transform, false);
                seat.transform.localPosition = new Vector3(i % 2 == 0 ? -0.5f : 0.5f, 0.6f, 1f - i);
                Seat s = seat.AddComponent<Seat>();
                s.IsDriver = i == 0;
                s.SeatID = "S" + (i + 1);
            }
            Vehicle v = root.AddComponent<Vehicle>();
            v.VehicleName = "Box";
            // A wreck stays where it burnt out.
            v.DestroyOnDead = false;
            w.RegisterTemplate(root);
            prefabs.Register(root);
        }
        GameObject plane = AircraftTemplates.Build();
        Airplane a = plane.GetComponent<Airplane>()!;
        (a.Speed, a.EjectDistance, a.FlyDistance) = (speed, eject, fly);
        if (w.FindTemplate(Crate) is null)
        {
            GameObject crate = GameObject.CreateTemplate(Crate);
            crate.AddComponent<NetworkIdentity>();
            crate.AddComponent<CrateMark>();
            w.RegisterTemplate(crate);
            prefabs.Register(crate);
        }
    }

    /// <summary>The host puts a copy of <paramref name="template"/> at <paramref name="at"/> on every peer.</summary>
    public static T Place<T>(CharacterMatch m, string template, Vector3 at, float yaw = 0f) where T : Vehicle
    {
        T v = m.Host.Run(() =>
        {
            GameObject go = EngineObject.Instantiate(m.Host.World.FindTemplate(template)!, at, Quaternion.Euler(0, yaw, 0));
            Assert.True(m.Server.Spawn(go));
            return go.GetComponent<T>()!;
        });
        Assert.True(m.H.RunUntil(() => m.Clients.All(c => c.Copy<T>(v) is not null)), "the vehicle did not reach every client");
        return v;
    }

    /// <summary>Whether <paramref name="character"/>'s copy on <paramref name="peer"/> sits in seat <paramref name="seat"/> of that peer's copy of <paramref name="v"/>.</summary>
    public static bool SitsIn(CharacterMatch.Peer peer, Vehicle v, CharacterSystem character, int seat)
    {
        Vehicle? car = peer.Copy<Vehicle>(v);
        CharacterDriver? d = peer.Copy<CharacterDriver>(character);
        if (car == null || d == null) return false;
        return peer.Run(() => d.transform.parent == car.Seats[seat].transform && d.DrivingSeat == car.Seats[seat]
            && Vector3.Distance(d.transform.position, car.Seats[seat].transform.position) < 0.01f
            && d.character!.controller is { enabled: false });
    }

    /// <summary>What <paramref name="peer"/> shows of the character and the vehicle, for a failure's message.</summary>
    public static string Describe(CharacterMatch.Peer peer, Vehicle v, CharacterSystem character)
    {
        Vehicle? car = peer.Copy<Vehicle>(v);
        CharacterDriver? d = peer.Copy<CharacterDriver>(character);
        return peer.Run(() => $"{peer.World.Name}: text '{car?.SeatsData}' seats [{string.Join(",", car?.Seats.Select(s => s.PassengerID) ?? [])}], "
            + $"character {d?.netId} at {d?.transform.position} parent {d?.transform.parent?.name ?? "none"}, seat {d?.DrivingSeat?.name ?? "none"}, capsule {d?.character?.controller?.enabled}");
    }

    /// <summary>On foot: no parent, no vehicle, its capsule on.</summary>
    public static bool OnFoot(CharacterMatch.Peer peer, CharacterSystem character)
    {
        CharacterDriver? d = peer.Copy<CharacterDriver>(character);
        return d != null && peer.Run(() => d.transform.parent == null && d.CurrentVehicle == null && d.DrivingSeat == null
            && d.character!.controller is { enabled: true });
    }
}

/// <summary>Marks the kit's crate.</summary>
public sealed class CrateMark : Behaviour;
