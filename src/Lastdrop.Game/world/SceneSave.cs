using System.Globalization;
using System.Text;

namespace Lastdrop.Game;

/// <summary>
/// Keeps what players built in a level on the hosting device: every few seconds the server writes
/// the item id, unique id, position and rotation of each placed object under the level's name
/// (name + "OBJID", "OBJUID", "OBJPOS", "OBJROT"); when the host's own client starts the level
/// again, the objects are rebuilt through the item database with their old unique ids, which is
/// what their contents (a storage box's) are kept under.
/// </summary>
public sealed class SceneSave : NetworkBehaviour
{
    public bool AutoSave = true;
    public float SaveInterval = 3f;
    /// <summary>Start the level without what was built before (its texts are emptied).</summary>
    public bool ClearEveryplay;
    /// <summary>Time of the last save.</summary>
    public float timeTemp;

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    protected override void Start() => timeTemp = Time.time;

    public override void OnStartClient() => LevelIsLoaded();

    protected override void Update()
    {
        if (!AutoSave || !isServer || !(Time.time > timeTemp + SaveInterval)) return;
        SaveObjectPlacing();
        timeTemp = Time.time;
    }

    public void LevelIsLoaded()
    {
        if (ClearEveryplay) ClearObjectPlacing();
        else LoadObjectPlacing();
    }

    static string Level => SceneManager.GetActiveScene().name;

    /// <summary>Server: the four texts of every placed object in the loaded scenes.</summary>
    public void SaveObjectPlacing()
    {
        if (!isServer) return;
        var ids = new StringBuilder();
        var uids = new StringBuilder();
        var positions = new StringBuilder();
        var rotations = new StringBuilder();
        foreach (ObjectPlacing placed in FindObjectsOfType<ObjectPlacing>())
        {
            Transform t = placed.transform;
            Vector3 p = t.position;
            Quaternion r = t.rotation;
            ids.Append(placed.ItemID).Append(',');
            uids.Append(placed.ItemUID).Append(',');
            positions.Append(Number(p.X)).Append(',').Append(Number(p.Y)).Append(',').Append(Number(p.Z)).Append('|');
            rotations.Append(Number(r.X)).Append(',').Append(Number(r.Y)).Append(',').Append(Number(r.Z)).Append(',').Append(Number(r.W)).Append('|');
        }
        string s = Level;
        PlayerPrefs.SetString(s + "OBJID", ids.ToString());
        PlayerPrefs.SetString(s + "OBJUID", uids.ToString());
        PlayerPrefs.SetString(s + "OBJPOS", positions.ToString());
        PlayerPrefs.SetString(s + "OBJROT", rotations.ToString());
    }

    /// <summary>Server: rebuilds the level's saved objects, in saved order.</summary>
    public void LoadObjectPlacing()
    {
        ItemManager? items = Varnix.itemManager;
        if (!isServer || items == null) return;
        string s = Level;
        string[] ids = PlayerPrefs.GetString(s + "OBJID").Split(',');
        string[] uids = PlayerPrefs.GetString(s + "OBJUID").Split(',');
        string[] positions = PlayerPrefs.GetString(s + "OBJPOS").Split('|');
        string[] rotations = PlayerPrefs.GetString(s + "OBJROT").Split('|');
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i].Length == 0) continue;
            if (i >= positions.Length || i >= rotations.Length)
            {
                Debug.LogWarning($"Placed objects of {s}: positions or rotations end at entry {i}; the rest are not rebuilt");
                return;
            }
            bool readable = true;
            string[] p = positions[i].Split(',');
            Vector3 at = Vector3.zero;
            if (p.Length > 2) at = new Vector3(Read(p[0], ref readable), Read(p[1], ref readable), Read(p[2], ref readable));
            string[] r = rotations[i].Split(',');
            Quaternion turn = new(0f, 0f, 0f, 0f);
            if (r.Length > 3) turn = new Quaternion(Read(r[0], ref readable), Read(r[1], ref readable), Read(r[2], ref readable), Read(r[3], ref readable));
            // Nothing can stand at no rotation at all: upright, as placed on flat ground.
            turn = turn.LengthSquared() > 1e-12f ? Quaternion.Normalize(turn) : Quaternion.Identity;
            string uid = i < uids.Length ? uids[i] : "";
            if (!readable) Debug.LogWarning($"Placed object {ids[i]} ({uid}) of {s}: a number that does not read counts as 0");
            if (items.DirectPlacingObject(ids[i], uid, at, turn) == null)
                Debug.LogWarning($"Placed object {ids[i]} ({uid}) of {s} is not rebuilt: no placeable item has that id");
        }
    }

    /// <summary>Any peer: forgets the level's objects (the unique ids stay; with no ids they rebuild nothing).</summary>
    public void ClearObjectPlacing()
    {
        string s = Level;
        PlayerPrefs.SetString(s + "OBJID", "");
        PlayerPrefs.SetString(s + "OBJPOS", "");
        PlayerPrefs.SetString(s + "OBJROT", "");
    }

    /// <summary>Up to seven significant digits, "." for the point, an exponent only when very large or small.</summary>
    static string Number(float v) => v.ToString("G7", Invariant);

    static float Read(string text, ref bool readable)
    {
        if (float.TryParse(text, NumberStyles.Float, Invariant, out float v) && float.IsFinite(v)) return v;
        readable = false;
        return 0f;
    }
}
