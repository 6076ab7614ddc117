namespace Lastdrop.Game.Tests;

/// <summary>Empty scenes under names of the tests' own, so no real content is needed or disturbed. Reading a name registers them.</summary>
public static class TestScenes
{
    public static readonly string Menu = "test-menu";
    public static readonly string Play = "test-play";

    sealed class Empty(string name) : SceneBuilder
    {
        public override string Name => name;

        public override IEnumerable<float> Build(Scene scene)
        {
            new GameObject(name + "-marker");
            yield return 1f;
        }
    }

    static TestScenes()
    {
        SceneCatalog.Register(new Empty(Menu));
        SceneCatalog.Register(new Empty(Play));
    }
}
