namespace Lastdrop.Game;

/// <summary>
/// Marks a spawn point. Its position is the spawn position; its x and z scale give the area
/// that <see cref="SpawnPoint"/> scatters over. No behaviour of its own while the game runs.
/// </summary>
public sealed partial class PlayerSpawner : Behaviour
{
    /// <summary>Added to the ground point, so a character appears standing on it.</summary>
    public Vector3 Offset = new(0, 1, 0);

    /// <summary>
    /// A random point of the marker's area, on the ground: whole-metre offsets in
    /// [−⌊scale/2⌋, ⌊scale/2⌋) on x and z, y unchanged before the ground test.
    /// </summary>
    public Vector3 SpawnPoint()
    {
        Vector3 scale = transform.localScale;
        // A mirrored marker (negative scale) covers the same area as its mirror image.
        int halfX = (int)MathF.Abs(scale.X * 0.5f);
        int halfZ = (int)MathF.Abs(scale.Z * 0.5f);
        var offset = new Vector3(Rand.Range(-halfX, halfX), 0f, Rand.Range(-halfZ, halfZ));
        return DetectGround(transform.position + offset);
    }
}
