using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Control;

/// <summary>Counts how often its object is switched off.</summary>
public sealed class DisableCounter : Behaviour
{
    public int count;
    protected override void OnDisable() => count++;
}

public class TouchControlsTests
{
    static TouchControlsTests() => GameContent.Register();

    /// <summary>The real in-match screen with its touch controls, and (optionally) this peer's character.</summary>
    static (GameSetup s, PlayerHUDCanvas hud, MobileController mobile) Match(GameTestWorld t, bool character)
    {
        GameSetup s = Build(Without.Hud | Without.Network | Without.Save | Without.Levels | Without.AI);
        PlayerHUDCanvas hud = HudCanvas.Build();
        new GameObject("Varnix").AddComponent<VarnixManager>();
        s.Game!.IsPlaying = true;
        s.Game.PlayerNetID = PlayRig.MyNetID;
        TouchInput.Of(t.World).forced = true;
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.center = new Vector3(0, -0.5f, 0);
        floor.size = new Vector3(100, 1, 100);
        if (character)
        {
            CharacterTemplates.Build();
            GameObject me = EngineObject.Instantiate(t.World.FindTemplate("CharacterMedic")!, Vector3.zero, Quaternion.identity);
            me.GetComponent<CharacterSystem>()!.NetID = PlayRig.MyNetID;
        }
        t.Step(3);
        MobileController mobile = EngineObject.FindObjectOfType<MobileController>(includeInactive: true)!;
        return (s, hud, mobile);
    }

    [Fact]
    public void The_touch_controls_show_and_drive_only_with_a_playing_character_and_keep_the_pointer_free()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        var (s, hud, mobile) = Match(t, character: false);
        Assert.False(hud.MobileController!.activeSelf);
        Assert.False(MouseLock.IsMobileControl);

        // A character of the local player arrives: the controls come up and the pointer stays unlocked.
        CharacterTemplates.Build();
        GameObject me = EngineObject.Instantiate(t.World.FindTemplate("CharacterMedic")!, Vector3.zero, Quaternion.identity);
        me.GetComponent<CharacterSystem>()!.NetID = PlayRig.MyNetID;
        t.Step(5);
        Assert.True(hud.MobileController.activeSelf);
        Assert.True(mobile.controls.Count >= 9);
        Assert.All(mobile.controls, c => Assert.True(c.activeSelf, c.name));
        Assert.True(MouseLock.IsMobileControl);
        Assert.False(MouseLock.MouseLocked);

        // A finger on the movement stick, pushed halfway up: a quarter of the walking speed, forward.
        RectTransform stick = mobile.transform.Find("MoveStick")!.GetComponent<RectTransform>()!;
        Rect r = stick.screenRect;
        ScriptedInputSource script = t.World.Input.Script!;
        Vector2 centre = r.center;
        script.TouchBegin(1, centre);
        t.Step();
        script.TouchMove(1, centre + new Vector2(0, r.height / 4f));
        t.Step(2);
        CharacterSystem c = me.GetComponent<CharacterSystem>()!;
        CharacterMotor motor = me.GetComponent<CharacterMotor>()!;
        Assert.Equal(0.25f * c.GetCurrentMoveSpeed(), motor.inputMoveDirection.Length(), 2);
        Assert.True(motor.inputMoveDirection.Z > 0f);

        // A second finger on the view button while the first still holds the stick.
        RectTransform view = mobile.transform.Find("View")!.GetComponent<RectTransform>()!;
        script.TouchBegin(2, view.screenRect.center);
        t.Step();
        Assert.Equal(PlayerViewType.ThirdView, me.GetComponent<PlayerView>()!.View);
        script.TouchEnd(1);
        script.TouchEnd(2);
        t.Step(2);
        Assert.Equal(Vector3.Zero, motor.inputMoveDirection);

        // The character goes away: the controls are hidden again.
        EngineObject.Destroy(me);
        t.Step(2);
        Assert.All(mobile.controls, c => Assert.False(c.activeInHierarchy, c.name));
    }

    [Fact]
    public void The_pointer_lock_captures_the_pointer_tells_its_listeners_on_change_only_and_never_locks_under_touch()
    {
        using var t = new GameTestWorld(0.05f);
        var heard = new List<bool>();
        MouseLock.LockChanged += heard.Add;
        MouseLock.MouseLocked = true;
        MouseLock.MouseLocked = true;
        t.Step();
        Assert.Equal((CursorLockMode.Locked, false), (t.World.Input.Script!.LockState, t.World.Input.Script.CursorVisible));
        MouseLock.IsMobileControl = true;
        MouseLock.MouseLocked = true;
        t.Step();
        Assert.Equal((CursorLockMode.None, true), (t.World.Input.Script.LockState, t.World.Input.Script.CursorVisible));
        Assert.Equal([true, false], heard);
    }

    [Theory]
    // how many of the six watched objects are shown → touch controls shown
    [InlineData(6, false)]
    [InlineData(5, true)]
    [InlineData(0, true)]
    public void The_touch_controls_give_way_only_while_all_six_watched_objects_are_shown(int shown, bool visible)
    {
        using var t = new GameTestWorld(0.05f);
        var freak = new GameObject(EnableAndDisable.TouchControlsName);
        DisableCounter switchedOff = freak.AddComponent<DisableCounter>();
        var watch = new GameObject("Watch").AddComponent<EnableAndDisable>();
        var b = Enumerable.Range(1, 6).Select(i => new GameObject("B" + i)).ToArray();
        (watch.B1, watch.B2, watch.B3, watch.B4, watch.B5, watch.B6) = (b[0], b[1], b[2], b[3], b[4], b[5]);
        for (int i = 0; i < 6; i++) b[i].SetActive(i < shown);
        var lines = new List<string>();
        t.World.Log.LineWritten += (_, line) => lines.Add(line);
        t.Step(5);
        Assert.Same(freak, watch.Freak);
        Assert.Equal(visible, freak.activeSelf);
        // Never switched off and on again within a frame: that would let go of the fingers on the controls.
        Assert.Equal(visible ? 0 : 1, switchedOff.count);
        // Said once when a watched object comes up, not every frame it stays.
        Assert.Equal(shown > 0 ? 1 : 0, lines.Count(l => l.Contains("Agora vai")));
    }
}
