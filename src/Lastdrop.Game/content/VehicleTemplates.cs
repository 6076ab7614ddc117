namespace Lastdrop.Game;

/// <summary>The vehicles' templates, registered by name on the world so every peer finds the same: the cars and the transport aircraft.</summary>
public static class VehicleTemplates
{
    /// <summary>Builds the templates in the current world (once) and registers them for spawning.</summary>
    public static void Build()
    {
        CarTemplates.Build();
        AircraftTemplates.Build();
    }
}
