namespace Lastdrop.Game;

/// <summary>
/// The transport aircraft: a low-poly high-wing cargo plane with four propellers, a cabin of
/// seats for a full match (every player and every bot) and the free view while riding.
/// It has no solid collider: its riders drop through the floor when they jump.
/// </summary>
public static class AircraftTemplates
{
    public const string TransportTemplate = "AirplaneTransport";
    /// <summary>A full match: 64 players and 50 bots.</summary>
    public const int SeatCount = 114;
    /// <summary>Seats per row (two each side of the aisle).</summary>
    const int Across = 4;

    static readonly Color Hull = Color.Hex(0x6B7560), HullDark = Color.Hex(0x4C5446), Glass = Color.Hex(0x22303A),
        Prop = Color.Hex(0x2A2A2A), Stripe = Color.Hex(0xB8B09A);

    /// <summary>Builds the template in the current world (once) and registers it for spawning.</summary>
    public static GameObject Build()
    {
        World w = World.Current;
        GameObject template = w.FindTemplate(TransportTemplate) ?? BuildTransport(TransportTemplate);
        NetworkPrefabs.For(w).Register(template);
        return template;
    }

    static GameObject BuildTransport(string templateName)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        root.AddComponent<NetworkIdentity>();
        Transform t = root.transform;

        int rows = (SeatCount + Across - 1) / Across;
        const float pitch = 0.9f;
        float cabin = rows * pitch;
        float length = cabin + 10f;

        // Fuselage, nose and tail, nose toward +Z (the way it flies).
        Part(t, "Fuselage", new Vector3(0, 0, 0), new Vector3(4.6f, 4.2f, length), Hull);
        Part(t, "Belly", new Vector3(0, -2.0f, 0), new Vector3(4.2f, 0.6f, length - 2f), HullDark);
        Part(t, "Nose", new Vector3(0, -0.3f, length / 2 + 1.5f), new Vector3(4.0f, 3.4f, 3f), Hull);
        Part(t, "NoseTip", new Vector3(0, -0.5f, length / 2 + 3.3f), new Vector3(2.6f, 2.2f, 1.2f), HullDark);
        Part(t, "Cockpit", new Vector3(0, 0.9f, length / 2 + 2.1f), new Vector3(3.2f, 1.0f, 1.6f), Glass, Quaternion.Euler(-20f, 0, 0));
        Part(t, "Tail", new Vector3(0, 0.8f, -length / 2 - 3f), new Vector3(3.2f, 2.6f, 6f), Hull, Quaternion.Euler(-8f, 0, 0));
        Part(t, "Fin", new Vector3(0, 4.4f, -length / 2 - 4.5f), new Vector3(0.4f, 5.5f, 4f), HullDark, Quaternion.Euler(-15f, 0, 0));
        Part(t, "Stabiliser", new Vector3(0, 2.2f, -length / 2 - 5f), new Vector3(13f, 0.3f, 2.6f), Hull);
        Part(t, "Stripe", new Vector3(0, 0.4f, 0), new Vector3(4.65f, 0.3f, length - 1f), Stripe);
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < rows; i += 3)
                Part(t, "Window", new Vector3(side * 2.31f, 0.9f, -cabin / 2 + i * pitch + 0.5f), new Vector3(0.05f, 0.5f, 0.5f), Glass);

        // High wing with two engines on each side.
        const float span = 40f;
        Part(t, "Wing", new Vector3(0, 2.3f, length * 0.08f), new Vector3(span, 0.5f, 4.2f), Hull);
        for (int side = -1; side <= 1; side += 2)
            for (int e = 1; e <= 2; e++)
            {
                float x = side * e * 5.5f;
                Vector3 at = new(x, 1.6f, length * 0.08f + 1.4f);
                Part(t, "Engine", at, new Vector3(1.3f, 1.3f, 3.6f), HullDark);
                Part(t, "Spinner", at + new Vector3(0, 0, 2f), new Vector3(0.6f, 0.6f, 0.6f), Prop, mesh: ContentAssets.UnitSphere);
                Part(t, "Blade", at + new Vector3(0, 0, 2.1f), new Vector3(0.25f, 3.6f, 0.1f), Prop, Quaternion.Euler(0, 0, 30f * e));
            }
        // Landing gear, folded under the belly.
        Part(t, "Gear", new Vector3(0, -2.5f, length / 2 - 1f), new Vector3(0.5f, 0.6f, 0.8f), Prop);

        // The cabin: rows of four along the aisle, on the floor.
        for (int i = 0; i < SeatCount; i++)
        {
            int row = i / Across, col = i % Across;
            float x = (col < 2 ? -1.6f : 0.8f) + (col % 2) * 0.8f;
            var seat = new GameObject("Seat" + (i + 1));
            seat.transform.SetParent(t, false);
            seat.transform.localPosition = new Vector3(x, -1.6f, -cabin / 2 + row * pitch);
            Seat s = seat.AddComponent<Seat>();
            s.SeatID = "S" + (i + 1);
            // From outside: the whole aircraft and the ground ahead, not the inside of the hull.
            s.ForceView = PlayerViewType.FreeView;
            s.ViewDistance = 30f;
            s.FixRotation = true;
        }

        Airplane plane = root.AddComponent<Airplane>();
        plane.VehicleName = "Transport";
        plane.NeedParachute = true;
        // Entering some 240 m out, everybody still aboard is out well inside the far edge.
        plane.EjectDistance = 400f;
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>A drawn piece that moves with the aircraft, with no collider.</summary>
    static void Part(Transform parent, string name, Vector3 at, Vector3 size, Color color, Quaternion? rotation = null, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = size;
        ContentAssets.Draw(go, mesh ?? ContentAssets.UnitBox, color, isStatic: false);
    }
}
