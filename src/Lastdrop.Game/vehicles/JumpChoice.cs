namespace Lastdrop.Game;

/// <summary>
/// When a rider that decides for itself (a bot, the autopilot) leaves the aircraft: once within
/// a distance of its own from the safe circle's centre, drawn between two bounds so riders
/// spread, or as soon as the aircraft starts to leave the centre behind.
/// </summary>
public sealed class JumpChoice(float nearest, float farthest)
{
    float reach = -1f, closest = float.PositiveInfinity;

    /// <summary>Whether to jump now, the aircraft at <paramref name="aircraft"/>; each jump draws a new distance for the next flight.</summary>
    public bool Now(Vector3 aircraft, Vector3 centre)
    {
        if (reach < 0f) reach = Rand.Range(nearest, farthest);
        float d = new Vector2(aircraft.X - centre.X, aircraft.Z - centre.Z).Length();
        if (d <= reach || d > closest + 5f)
        {
            reach = -1f;
            closest = float.PositiveInfinity;
            return true;
        }
        closest = MathF.Min(closest, d);
        return false;
    }
}
