namespace Lastdrop.Game;

public sealed partial class PlayerSpawner
{
    /// <summary>Straight-down ground probe: the hit point within 1000 units, or null.</summary>
    internal static Func<Vector3, Vector3?>? GroundProbe;

    /// <summary>The ground point below <paramref name="position"/> plus <see cref="Offset"/>; <paramref name="position"/> when nothing is below.</summary>
    public Vector3 DetectGround(Vector3 position) => GroundProbe is null ? position : (GroundProbe(position) is Vector3 hit ? hit + Offset : position);
}
