using Lastdrop.Game;

namespace Lastdrop;

/// <summary>
/// --walkers N, a development aid for load tests: once a host is in its level, it spawns N
/// characters nobody owns, so the server drives them, each walking from point to point inside
/// the level. They are not bots: they neither look for anyone nor fight.
/// </summary>
public sealed class WalkersDriver : IWorldSystem
{
    readonly World world;
    readonly int count;
    bool spawned;

    public WalkersDriver(World world, int count)
    {
        this.world = world;
        this.count = count;
    }

    public int Order => 901;

    public void OnFrameEnd()
    {
        using var scope = world.Enter();
        GameNetwork? net = Varnix.gameNetwork;
        if (net == null || net.server is not { active: true, isChangingScene: false } || net.IsOnLobby(""))
        {
            // Back in the lobby: the next match gets its own walkers.
            spawned = false;
            return;
        }
        if (spawned) return;
        spawned = true;
        CharacterManager? characters = Varnix.characterManager;
        PlayerManager? players = Varnix.playerManager;
        GameObject? template = characters != null && characters.CharacterPresets.Length > 0 ? characters.CharacterPresets[0].CharacterPrefab?.gameObject : null;
        if (template == null || players == null)
        {
            world.Log.Warning("--walkers: there is no character template to walk.");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            Vector3 at = players.FindASpawnPoint(-1);
            GameObject? body = net.RequestSpawnObject(template, at, Quaternion.identity);
            if (body == null || body.GetComponent<CharacterSystem>() is not { } c) continue;
            c.NetworkUserName = $"Walker{i + 1}";
            body.AddComponent<Walker>();
        }
        world.Log.Info($"{count} walkers spawned");
    }

    /// <summary>Walks its server-driven character to random points inside the level.</summary>
    sealed class Walker : Behaviour
    {
        CharacterSystem? character;
        Vector2 min, max;
        Vector3 target;
        float giveUpAt;

        protected override void Start()
        {
            character = GetComponent<CharacterSystem>();
            (min, max) = AutoPilot.LevelBounds(transform.position);
        }

        protected override void Update()
        {
            if (character == null || !character.IsAlive) return;
            Vector3 pos = transform.position;
            Vector3 to = target - pos;
            to.Y = 0f;
            float now = Time.time;
            if (to.Length() < 1.5f || now > giveUpAt)
            {
                target = new Vector3(Rand.Range(min.X, max.X), pos.Y, Rand.Range(min.Y, max.Y));
                // A walker stuck on a wall picks another point in a while.
                giveUpAt = now + Rand.Range(15f, 40f);
                return;
            }
            Vector3 dir = Vector3.Normalize(to);
            character.MoveTo(dir);
            transform.rotation = Quaternion.LookRotation(dir);
        }
    }
}
