namespace Lastdrop.Engine;

/// <summary>The scene builders the game knows, by scene name. Builders keep no state, so one catalog serves every world.</summary>
public static class SceneCatalog
{
    static readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);

    public static void Register(SceneBuilder builder)
    {
        lock (builders) builders[builder.Name] = builder;
    }

    public static SceneBuilder? Find(string name)
    {
        lock (builders) return builders.GetValueOrDefault(name);
    }

    public static IReadOnlyList<string> Names
    {
        get { lock (builders) return builders.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }
}
