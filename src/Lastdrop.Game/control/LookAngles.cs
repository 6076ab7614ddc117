namespace Lastdrop.Game;

/// <summary>The angle rule every look component shares.</summary>
internal static class LookAngles
{
    /// <summary>Brings an angle that went one turn past ±360 back by a turn, then clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
