namespace Lastdrop.Game;

public sealed partial class PlayerSpawner
{
    /// <summary>The ground point below <paramref name="position"/> plus <see cref="Offset"/>; <paramref name="position"/> when nothing is below within 1000 units.</summary>
    public Vector3 DetectGround(Vector3 position)
        => Physics.Raycast(position, Vector3.down, out RaycastHit hit, 1000f) ? hit.point + Offset : position;
}
