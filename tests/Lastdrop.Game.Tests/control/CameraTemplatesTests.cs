/*
 * Loads the main menu scene in a simulated world and checks that the free camera template found
 * there by name is the one CameraTemplates.Build returns. An instance made from it must be
 * inactive yet carry its camera and audio listener, and the world must report no problems.
 */
namespace Lastdrop.Game.Tests.Control;

public sealed class CameraTemplatesTests
{
    static CameraTemplatesTests() => GameContent.Register();

    [Fact]
    public void The_main_menu_registers_the_free_camera_once_and_its_copies_start_hidden()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step();
        GameObject? template = t.World.FindTemplate(CameraTemplates.FreeCameraName);
        Assert.NotNull(template);
        Assert.Same(template.GetComponent<OrbitCamera>(), CameraTemplates.Build());

        OrbitCamera copy = EngineObject.Instantiate(CameraTemplates.Build(), Vector3.zero, Quaternion.identity);
        Assert.False(copy.gameObject.activeSelf);
        Assert.NotNull(copy.GetComponent<Camera>());
        Assert.NotNull(copy.GetComponent<AudioListener>());
        Assert.Empty(t.Problems);
    }
}
