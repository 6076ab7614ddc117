using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Ui;

public class SoundCueTests
{
    const float Fov = 60f, Aspect = 16f / 9f;

    [Theory]
    // Looking along +z from the origin.
    [InlineData(0f, 0f, 0f, 10f, false, 0f)]
    [InlineData(0f, 10f, 0f, 0f, true, 90f)]
    [InlineData(0f, -10f, 0f, 0f, true, 270f)]
    [InlineData(0f, 0f, 0f, -10f, true, 180f)]
    [InlineData(0f, -10f, 0f, -10f, true, 225f)]
    // Just inside the width of the view, and just outside it.
    [InlineData(0f, 9f, 0f, 10f, false, 0f)]
    [InlineData(0f, 10f, 0f, 5f, true, 63.43f)]
    // High overhead but ahead on the ground: the mark points ahead.
    [InlineData(0f, 0f, 50f, 5f, true, 0f)]
    // Turned to face +x: ahead is now to the left, +x is in view.
    [InlineData(90f, 10f, 0f, 0f, false, 0f)]
    [InlineData(90f, 0f, 0f, 10f, true, 270f)]
    [InlineData(90f, 0f, 0f, -10f, true, 90f)]
    public void A_sound_off_screen_gets_its_bearing_around_the_crosshair_and_one_on_screen_none(float yaw, float x, float y, float z, bool off, float bearing)
    {
        bool result = SoundCues.OffScreenBearing(Vector3.Zero, Quaternion.Euler(0f, yaw, 0f), Fov, Aspect, new Vector3(x, y, z), out float b);
        Assert.Equal(off, result);
        if (off) Assert.Equal(bearing, b, 1f);
    }

    [Fact]
    public void Looking_down_keeps_the_bearing_on_the_ground_plane()
    {
        // Pitched 70° down and turned right: a sound far behind on the ground is still behind.
        Quaternion view = Quaternion.Euler(70f, 90f, 0f);
        Assert.True(SoundCues.OffScreenBearing(new Vector3(0, 1.6f, 0), view, Fov, Aspect, new Vector3(-30, 0, 0), out float b));
        Assert.Equal(180f, b, 1f);
    }

    static (CharacterSystem me, SoundCueMarks marks, GameSetup s) Listening(GameTestWorld t)
    {
        GameSetup s = Build(Without.Hud, root => { });
        PlayerHUDCanvas hud = HudCanvas.Build();
        new GameObject("Varnix").AddComponent<VarnixManager>();
        s.Game!.IsPlaying = true;
        s.Game.PlayerNetID = 7;
        CharacterSystem me = new GameObject("Me").AddComponent<CharacterSystem>();
        me.NetID = 7;
        me.gameObject.AddComponent<FPSController>();
        var cam = new GameObject("Eye") { tag = "MainCamera" };
        cam.transform.SetParent(me.transform, false);
        cam.transform.localPosition = new Vector3(0, 1.6f, 0);
        cam.AddComponent<Camera>().fieldOfView = Fov;
        t.Step(2);
        Assert.Same(me, s.Players!.PlayingCharacter);
        return (me, hud.GetComponentInChildren<SoundCueMarks>(includeInactive: true)!, s);
    }

    static Image[] Shown(SoundCueMarks marks) => marks.Marks.Where(m => m.gameObject.activeSelf).ToArray();

    [Fact]
    public void Others_unseen_sounds_show_as_fading_marks_of_their_kind_and_seen_own_or_far_ones_do_not()
    {
        using var t = new GameTestWorld(0.05f);
        var (me, marks, _) = Listening(t);
        var other = new GameObject("Other");
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        wall.transform.position = new Vector3(3, 1.5f, 6);
        wall.size = new Vector3(4, 4, 0.5f);
        t.Step();

        // Seen, the player's own, and beyond a step's hearing: nothing.
        SoundCues.Report(t.World, new Vector3(0, 1, 10), SoundCueKind.Shot, other);
        SoundCues.Report(t.World, new Vector3(0, 1, -5), SoundCueKind.Shot, me.gameObject);
        SoundCues.Report(t.World, new Vector3(0, 0, -30), SoundCueKind.Step, other);
        t.Step();
        Assert.Empty(Shown(marks));

        // A shot behind, a step to the left, an explosion in view but behind the wall.
        SoundCues.Report(t.World, new Vector3(0, 1, -70), SoundCueKind.Shot, other);
        SoundCues.Report(t.World, new Vector3(-4, 0, 0), SoundCueKind.Step, other);
        SoundCues.Report(t.World, new Vector3(5, 1, 12), SoundCueKind.Explosion, null);
        t.Step();
        Image[] shown = Shown(marks);
        Assert.Equal(3, shown.Length);
        // Newest first; each centred on its bearing (the ring's arc turns from straight up).
        var expected = new (SoundCueKind kind, float bearing)[] { (SoundCueKind.Explosion, 22.6f), (SoundCueKind.Step, 270f), (SoundCueKind.Shot, 180f) };
        for (int i = 0; i < 3; i++)
        {
            SoundCueMarks.Look look = SoundCueMarks.LookOf(expected[i].kind);
            Assert.Equal(look.arc / 360f, shown[i].fillAmount, 3);
            Assert.Equal(look.color.r, shown[i].color.r, 3);
            float centre = look.arc * 0.5f - shown[i].transform.localEulerAngles.Z;
            Assert.Equal(0f, Mathf.DeltaAngle(centre, expected[i].bearing), 1f);
        }
        // The near step is stronger than the far shot.
        Assert.True(shown[1].color.a > shown[2].color.a);

        // Turning to face the shot takes its mark away; the rest fade out.
        float alpha = shown[1].color.a;
        FPSController fps = me.GetComponent<FPSController>()!;
        fps.rotationX = fps.rotationXtemp = 180f;
        t.Step();
        Assert.DoesNotContain(Shown(marks), m => m.fillAmount == SoundCueMarks.LookOf(SoundCueKind.Shot).arc / 360f);
        float stepArc = SoundCueMarks.LookOf(SoundCueKind.Step).arc / 360f;
        Image step = Assert.Single(Shown(marks), m => m.fillAmount == stepArc);
        Assert.True(step.color.a < alpha);
        // The step now lies to the right.
        Assert.Equal(0f, Mathf.DeltaAngle(SoundCueMarks.LookOf(SoundCueKind.Step).arc * 0.5f - step.transform.localEulerAngles.Z, 90f), 1f);
        t.Step((int)(SoundCues.FadeTime / 0.05f));
        Assert.Empty(Shown(marks));
    }

    [Fact]
    public void The_option_is_on_by_default_kept_in_the_store_and_off_shows_nothing()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, marks, s) = Listening(t);
        SettingsKeeper keeper = s.Game!.gameObject.AddComponent<SettingsKeeper>();
        t.Step();
        Assert.True(keeper.Current.soundCues);

        keeper.Change(keeper.Current with { soundCues = false }, display: false);
        Assert.False(GameSettings.Load(t.World.Prefs).soundCues);
        SoundCues.Report(t.World, new Vector3(0, 1, -20), SoundCueKind.Shot, null);
        t.Step();
        Assert.Empty(Shown(marks));

        keeper.Change(keeper.Current with { soundCues = true }, display: false);
        SoundCues.Report(t.World, new Vector3(0, 1, -20), SoundCueKind.Shot, null);
        t.Step();
        Assert.Single(Shown(marks));
    }
}
