/*
 * Colours that builders and drawing code read directly as static fields, so a changed value shows
 * wherever that field is read. Each is a hex number with two digits each for red, green and blue:
 * 0x4E7FBF is 78, 127, 191. The fields are readonly and set once, when the type is initialised, so
 * code that wants a variation derives a new colour, for example with WithAlpha.
 */
namespace Lastdrop.Game;

/// <summary>The game's one palette: muted, readable low-poly colours.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.Hex(0x6E8B3D);
    public static readonly Color GrassDry = Color.Hex(0x9A9A55);
    public static readonly Color Dirt = Color.Hex(0x8A6E4B);
    public static readonly Color Rock = Color.Hex(0x8C8C88);
    public static readonly Color RockDark = Color.Hex(0x6B6B68);
    public static readonly Color Bark = Color.Hex(0x5B4330);
    public static readonly Color Leaves = Color.Hex(0x3F6B35);
    public static readonly Color LeavesDark = Color.Hex(0x2F5530);
    public static readonly Color Concrete = Color.Hex(0xB9B4A8);
    public static readonly Color Brick = Color.Hex(0xA2553F);
    public static readonly Color Plaster = Color.Hex(0xD8CDB0);
    public static readonly Color Wood = Color.Hex(0x8B6A45);
    public static readonly Color Roof = Color.Hex(0x5A4A44);
    public static readonly Color RoofRed = Color.Hex(0x8E3B2E);
    public static readonly Color Metal = Color.Hex(0x6F7C85);
    public static readonly Color Asphalt = Color.Hex(0x4A4A4C);
    public static readonly Color SkyTop = Color.Hex(0x4E7FBF);
    public static readonly Color SkyHorizon = Color.Hex(0xBCCFE0);
    public static readonly Color Fog = Color.Hex(0xB3C3D1);
    public static readonly Color Sun = Color.Hex(0xFFF1D6);
    public static readonly Color Ambient = Color.Hex(0x5E6670);
    public static readonly Color Ui = Color.Hex(0x1E2328);
    /// <summary>
    /// Shared by the menu's version line, the minimap arrow's core, the splash bar and the JUMP
    /// outline, so a change reaches all of them.
    /// </summary>
    public static readonly Color UiAccent = Color.Hex(0xE0A526);
    /// <summary>
    /// SupplyTemplates repeats this hex value for its canopy stripe as a separate colour, which
    /// does not follow a change here.
    /// </summary>
    public static readonly Color UiText = Color.Hex(0xF2EEE6);
    public static readonly Color UiMuted = Color.Hex(0xA3ACB4);
    /// <summary>
    /// MinimapDisplay sets its own alpha of 0.85 on this colour, so only the red, green and blue
    /// carry over to the map's frame.
    /// </summary>
    public static readonly Color UiPanel = Color.Hex(0x1B2026, 0.94f);
    public static readonly Color UiPanelEdge = Color.Hex(0x3B444E);
    public static readonly Color UiButton = Color.Hex(0x2E363F);
    public static readonly Color UiField = Color.Hex(0x12161A);
    public static readonly Color UiShade = Color.Hex(0x0B0E11, 0.62f);
    public static readonly Color UiGood = Color.Hex(0x7BC46A);
    public static readonly Color UiDanger = Color.Hex(0xC8503F);
    public static readonly Color UiHealth = Color.Hex(0xD0483C);
    public static readonly Color UiWater = Color.Hex(0x3F94D6);
    public static readonly Color UiFood = Color.Hex(0xD8A23A);
    public static readonly Color UiPills = Color.Hex(0x9A7BD6);
    public static readonly Color UiWarning = Color.Hex(0xFFB347);
}
