namespace Lastdrop.Game;

/// <summary>The vehicles' templates, registered by name on the world so every peer finds the same: the cars, the transport aircraft and the supply crate it drops.</summary>
public static class VehicleTemplates
{
    /// <summary>Builds the templates in the current world (once) and registers them for spawning.</summary>
    public static void Build()
    {
        CarTemplates.Build();
        AircraftTemplates.Build();
        SupplyTemplates.Build();
    }
}
