namespace Lastdrop.Game;

/// <summary>
/// Turns on the enemy spawner group of the chosen bot difficulty ("Level": 0 easy, 1 medium,
/// 2 hard, 3 insane). A scene without <see cref="BotSpawner0"/> opts out entirely.
/// </summary>
public sealed class Level : Behaviour
{
    public GameObject? BotSpawner0;
    public GameObject? BotSpawner1;
    public GameObject? BotSpawner2;
    public GameObject? BotSpawner3;

    const string LevelKey = "Level";

    protected override void Start()
    {
        if (BotSpawner0 == null) return;
        GameObject? group = PlayerPrefs.GetInt(LevelKey, 0) switch
        {
            0 => BotSpawner0,
            1 => BotSpawner1,
            2 => BotSpawner2,
            3 => BotSpawner3,
            _ => null,
        };
        // The other groups keep whatever the scene gave them.
        if (group != null) group.SetActive(true);
    }

    public void ModoEasy() => PlayerPrefs.SetInt(LevelKey, 0);
    public void ModoMedium() => PlayerPrefs.SetInt(LevelKey, 1);
    public void ModoHard() => PlayerPrefs.SetInt(LevelKey, 2);
    public void ModoInsane() => PlayerPrefs.SetInt(LevelKey, 3);
}
