/*
 * Selects a light's kind; Directional is zero, matching Light's initial value.
 */
namespace Lastdrop.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
