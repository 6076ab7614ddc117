namespace Lastdrop.Networking;

/// <summary>
/// The templates a world's peers may spawn over the network, by template name. Every peer
/// registers the same ones; a client only ever copies a template registered here, whatever a
/// server asks for.
/// </summary>
public sealed class NetworkPrefabs
{
    readonly World world;
    readonly Dictionary<string, GameObject> prefabs = new(StringComparer.Ordinal);

    NetworkPrefabs(World world) => this.world = world;

    public static NetworkPrefabs For(World world)
    {
        NetworkPrefabs? p = world.GetService<NetworkPrefabs>();
        if (p is null)
        {
            p = new NetworkPrefabs(world);
            world.SetService(p);
        }
        return p;
    }

    /// <summary>Registers a template (with the world too, when it isn't yet); its identity's template name becomes the template's name.</summary>
    public void Register(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate) throw new ArgumentException($"'{template.name}' is not a template.", nameof(template));
        NetworkIdentity id = template.GetComponent<NetworkIdentity>()
            ?? throw new ArgumentException($"Template '{template.name}' has no NetworkIdentity.", nameof(template));
        id.assetId = template.name;
        prefabs[template.name] = template;
        if (world.FindTemplate(template.name) != template) world.RegisterTemplate(template);
    }

    public GameObject? Find(string assetId)
    {
        GameObject? t = prefabs.GetValueOrDefault(assetId);
        return t is not null && !t.IsDestroyed ? t : null;
    }

    public IReadOnlyCollection<GameObject> All => prefabs.Values;
}
