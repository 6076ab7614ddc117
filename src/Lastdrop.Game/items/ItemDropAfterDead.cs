namespace Lastdrop.Game;

/// <summary>
/// A chance item where a non-player character died, drawn from <see cref="Item"/> and dropped to
/// the ground below a point spread over the object's scale. Server only.
/// </summary>
public sealed class ItemDropAfterDead : Behaviour, IAfterDeathItemDrop
{
    /// <summary>1 always drops; 0 still drops one time in a hundred.</summary>
    public float DropRate = 1f;
    public ItemData[] Item = [];
    /// <summary>Count for the candidate of the same index; a shorter list becomes all 1.</summary>
    public int[] DropNum = [];
    /// <summary>Lifts the item off the ground it lands on.</summary>
    public Vector3 Offset = new(0, 0.1f, 0);

    /// <summary>Whole-number draw from the first value up to but excluding the second; tests pin it.</summary>
    internal Func<int, int, int> Draw = static (a, b) => Rand.Range(a, b);

    protected override void Awake()
    {
        if (DropNum.Length < Item.Length) DropNum = Enumerable.Repeat(1, Item.Length).ToArray();
    }

    public void DropItem()
    {
        if (Item.Length == 0) return;
        if (DropNum.Length < Item.Length) Awake();
        int r = Draw(0, 100);
        if ((1f - DropRate) * 99f > r) return;
        int k = Draw(0, Item.Length);
        ItemData? item = Item[k];
        if (item == null) return;
        Vector3 s = transform.localScale;
        int hx = (int)(s.X * 0.5f), hz = (int)(s.Z * 0.5f);
        int dx = hx == 0 ? 0 : Draw(-hx, hx);
        int dz = hz == 0 ? 0 : Draw(-hz, hz);
        Vector3 at = DetectGround(transform.position + new Vector3(dx, 0, dz));
        Varnix.gameNetwork?.RequestSpawnItem(item.gameObject, item.NumTag, DropNum[k], at, Quaternion.identity);
    }

    /// <summary>The point on the ground straight below (plus <see cref="Offset"/>), or the point itself over nothing.</summary>
    public Vector3 DetectGround(Vector3 position) =>
        Physics.Raycast(position, Vector3.down, out RaycastHit hit, 1000f) ? hit.point + Offset : position;
}
