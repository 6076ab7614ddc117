namespace Lastdrop.Game;

/// <summary>
/// A buildable object in hand: a preview shows where it would go, on a surface whose
/// <see cref="PlacingArea"/> takes its keys within <see cref="Ranged"/> of the view; the server
/// spawns <see cref="FPSItemSpending.Item"/> there.
/// </summary>
public class FPSItemPlacing : FPSItemSpending
{
    /// <summary>The preview's template.</summary>
    public GameObject? ItemIndicator;
    /// <summary>Turn the object to face along the surface normal.</summary>
    public bool PlacingNormal = true;
    /// <summary>Without <see cref="PlacingNormal"/>: turn the object about the up axis to face the view (a wall across the line of sight).</summary>
    public bool FaceView;
    public AudioClip? SoundPlaced;
    /// <summary>Placement reach from the view.</summary>
    public float Ranged = 4f;
    /// <summary>Keys a placing area must accept.</summary>
    public List<string> KeyPair = [""];
    [NonSerialized] public GameObject? preplacingObject;
    /// <summary>Snap target found by the last placement ray.</summary>
    [NonSerialized] public Transform? objectToSnap;

    /// <summary>Where the last placement ray found an accepting surface.</summary>
    public bool HasSpot { get; private set; }
    public Vector3 SpotPoint { get; private set; }
    public Vector3 SpotNormal { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (ItemIndicator != null) preplacingObject = Instantiate(ItemIndicator, transform.position, ItemIndicator.transform.rotation);
    }

    protected override void OnDestroy()
    {
        if (preplacingObject != null) Destroy(preplacingObject);
    }

    protected override void Update()
    {
        FindSpot();
        if (preplacingObject == null) return;
        if (preplacingObject.activeSelf != HasSpot) preplacingObject.SetActive(HasSpot);
        if (!HasSpot) return;
        (Vector3 at, Quaternion turn) = Placement(ItemIndicator != null ? ItemIndicator.transform.rotation : Quaternion.identity);
        preplacingObject.transform.SetPositionAndRotation(at, turn);
    }

    /// <summary>The placement ray: the nearest surface along the view that takes this item's keys.</summary>
    public void FindSpot()
    {
        HasSpot = false;
        objectToSnap = null;
        Transform pointer = AimPointer;
        RaycastHit[] hits = Physics.RaycastAll(pointer.position, pointer.forward, Ranged);
        Array.Sort(hits, (a, b) => a.distance.CompareTo(b.distance));
        foreach (RaycastHit hit in hits)
        {
            PlacingArea? area = hit.collider.GetComponent<PlacingArea>() ?? hit.collider.GetComponentInParent<PlacingArea>();
            if (area == null || !area.KeyPairChecker(KeyPair)) continue;
            HasSpot = true;
            SpotPoint = hit.point;
            SpotNormal = hit.normal;
            if (area.Snap) objectToSnap = area.transform;
            return;
        }
    }

    (Vector3, Quaternion) Placement(Quaternion templateTurn)
    {
        if (objectToSnap != null) return (objectToSnap.position, objectToSnap.rotation);
        if (PlacingNormal) return (SpotPoint, Quaternion.LookRotation(SpotNormal));
        if (!FaceView) return (SpotPoint, templateTurn);
        return (SpotPoint, Quaternion.Euler(0f, AimPointer.eulerAngles.Y, 0f) * templateTurn);
    }

    public override void OnAction()
    {
        if (Item == null || character == null) return;
        FindSpot();
        if (!HasSpot) return;
        (Vector3 at, Quaternion turn) = Placement(Item.transform.rotation);
        character.CmdRequestSpawnObject(at, turn, ItemID, "");
        PlaySound(SoundPlaced);
        Spend();
    }
}
