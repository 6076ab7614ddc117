/*
 * Builds one small scene step by step and registers it under two names, so a test can change from
 * one scene to the other and tell them apart by name alone.
 */
namespace Lastdrop.Networking.Tests;

/// <summary>A scene with three networked crates (two share a name), a networked sign under a parent, and plain ground.</summary>
public sealed class ArenaScene : SceneBuilder
{
    public const string First = "net-test-arena";
    public const string Second = "net-test-yard";

    readonly string name;

    ArenaScene(string name) => this.name = name;

    public override string Name => name;

    public static void Register()
    {
        SceneCatalog.Register(new ArenaScene(First));
        SceneCatalog.Register(new ArenaScene(Second));
    }

    public override IEnumerable<float> Build(Scene scene)
    {
        _ = new GameObject("Ground");
        for (int i = 0; i < 3; i++)
        {
            var crate = new GameObject(i < 2 ? "Crate" : "Barrel", typeof(NetworkIdentity), typeof(Health));
            crate.transform.position = new Vector3(i * 2, 0, 0);
            // Reports 0.25, 0.5 and 0.75. The post and its sign are made after the last yield, so
            // the enumerator must be run to its end.
            yield return (i + 1) / 4f;
        }
        var post = new GameObject("Post");
        var sign = new GameObject("Sign", typeof(NetworkIdentity), typeof(Health));
        sign.transform.SetParent(post.transform, false);
    }
}
