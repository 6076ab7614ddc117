using System.Text.Json;

namespace Lastdrop.Game;

/// <summary>
/// The vehicles' part of the once-a-second status line: every vehicle this peer holds, with its
/// net id, kind, position, heading, hit points, speed, fuel and the occupancy text.
/// </summary>
public static class VehicleStatus
{
    public const string Property = "vehicles";

    /// <summary>Adds the vehicles to <paramref name="world"/>'s status line (again is harmless).</summary>
    public static void Register(World world)
    {
        if (world.GetService<Registered>() is not null) return;
        world.SetService(new Registered());
        StatusFields.Of(world).Set(Property, Write);
    }

    sealed class Registered;

    static void Write(Utf8JsonWriter w)
    {
        w.WriteStartArray(Property);
        foreach (Vehicle v in EngineObject.FindObjectsOfType<Vehicle>())
        {
            w.WriteStartObject();
            w.WriteNumber("netId", v.netId);
            w.WriteString("kind", v.VehicleName);
            Vector3 p = v.transform.position;
            w.WriteStartArray("position");
            w.WriteNumberValue(MathF.Round(p.X, 2));
            w.WriteNumberValue(MathF.Round(p.Y, 2));
            w.WriteNumberValue(MathF.Round(p.Z, 2));
            w.WriteEndArray();
            Vector3 ahead = Vector3.Transform(Vector3.UnitZ, v.transform.rotation);
            w.WriteNumber("yaw", MathF.Round(MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI, 1));
            w.WriteNumber("hp", v.HP);
            if (v.GetComponent<CarControl>() is { } c)
            {
                w.WriteNumber("speedKmh", MathF.Round(c.Speed, 1));
                w.WriteNumber("fuel", MathF.Round(c.Fuel, 1));
                w.WriteBoolean("engine", c.EngineRunning || (v.hasDriver && c.Fuel > 0f));
            }
            w.WriteString("seats", v.SeatsData);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
