namespace Lastdrop.Game;

/// <summary>
/// A box that breaks under shots and blasts (its health and death are a <see cref="DamageManager"/>'s)
/// and may leave one of its <see cref="Item"/>s where it stood: always with <see cref="DropRate"/>
/// 1, half the time with 0.5, one time in a hundred with 0.
/// </summary>
public sealed partial class TreasureBox : DamageManager
{
    /// <summary>Chance factor of leaving an item, 0 to 1.</summary>
    public float DropRate = 1f;
    /// <summary>Candidates, as they are (count and tag of the template); none, nothing is left.</summary>
    public ItemData?[] Item = [];
    public Vector3 Offset = new(0, 0.1f, 0);

    public override void OnThisThingDead()
    {
        Spawn();
        base.OnThisThingDead();
    }

    /// <summary>Whether a draw <paramref name="r"/> of 0 to 99 leaves an item at <paramref name="dropRate"/>.</summary>
    public static bool Leaves(int r, float dropRate) => r >= (1f - dropRate) * 99f;

    /// <summary>Server: maybe one item at the ground under the box.</summary>
    public GameObject? Spawn()
    {
        if (!isServer) return null;
        if (!Leaves(Rand.Range(0, 100), DropRate) || Item.Length == 0) return null;
        ItemData? item = Item[Rand.Range(0, Item.Length)];
        if (item == null || Varnix.gameNetwork is not { } net) return null;
        // As the template is: its own count and tag.
        return net.RequestSpawnObject(item.gameObject, DetectGround(transform.position + Vector3.up), Quaternion.identity);
    }

    /// <summary>The ground under <paramref name="position"/>, the box itself not counted (it is still there as it dies).</summary>
    public Vector3 DetectGround(Vector3 position) => BoxScatter.Ground(position, Offset, transform);
}
