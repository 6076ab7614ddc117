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
            CharacterStatus.WritePlace(w, v.transform);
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
