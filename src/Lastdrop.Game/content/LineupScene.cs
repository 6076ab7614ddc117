namespace Lastdrop.Game;

/// <summary>
/// A development scene for looking at the bodies: every person preset and the fighter standing,
/// walking, running, crouching and aiming side by side, a wolf, and a person's and a wolf's
/// corpse, under the play level's sun and haze, seen by a fixed camera. Nothing here is
/// networked or controlled; the animators run on parameters set once.
/// </summary>
public sealed class LineupScene : SceneBuilder
{
    public const string SceneName = "lineup";
    public override string Name => SceneName;

    public override IEnumerable<float> Build(Scene scene)
    {
        World w = World.Current;
        ZombielandScene.SetLook(w.RenderSettings);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(35f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = Palette.Sun;
        light.intensity = 1.1f;
        w.RenderSettings.sun = light;

        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.transform.localScale = new Vector3(60, 1, 60);
        ContentAssets.Draw(ground, ContentAssets.UnitBox, Palette.Grass);
        ground.AddComponent<BoxCollider>();
        yield return 0.3f;

        var looks = CharacterTemplates.Presets.Select(p => p.look).Append(CharacterTemplates.Fighter).ToArray();
        // Standing, walking, running, crouching, aiming a rifle while walking.
        (string pose, Action<Animator> set)[] poses =
        [
            ("Idle", _ => { }),
            ("Walk", a => a.SetFloat(HumanoidPoser.Velocity, 1.5f)),
            ("Run", a => a.SetFloat(HumanoidPoser.Velocity, 4.5f)),
            ("Crouch", a => a.SetInteger(HumanoidPoser.BodyState, 1)),
            ("Aim", a =>
            {
                a.SetFloat(HumanoidPoser.Velocity, 1.5f);
                a.SetInteger(HumanoidPoser.ShootType, HumanoidPoser.Rifle);
                a.SetInteger(HumanoidPoser.UpperState, 1);
            }),
        ];
        for (int i = 0; i < poses.Length; i++)
        {
            LookPreset look = looks[i % looks.Length];
            var person = new GameObject($"{look.name} {poses[i].pose}");
            person.transform.SetPositionAndRotation(new Vector3(-4f + 2f * i, 0, 0), Quaternion.Euler(0, 180f + (i - 2) * 20f, 0));
            poses[i].set(HumanoidLook.Build(person, look).animator!);
        }
        yield return 0.7f;

        var wolf = new GameObject("Wolf");
        wolf.transform.SetPositionAndRotation(new Vector3(-3f, 0, 3f), Quaternion.Euler(0, 120f, 0));
        AnimalLook.Build(wolf, CharacterTemplates.Wolf).animator!.SetInteger(AnimalPoser.StateAnimation, 1);
        var corpse = new GameObject("Corpse");
        corpse.transform.SetPositionAndRotation(new Vector3(2.5f, 0, 3.5f), Quaternion.Euler(0, -60f, 0));
        CorpseLook.BuildHuman(corpse, looks[1]);
        var wolfCorpse = new GameObject("WolfCorpse");
        wolfCorpse.transform.SetPositionAndRotation(new Vector3(5.5f, 0, 3f), Quaternion.Euler(0, 20f, 0));
        CorpseLook.BuildAnimal(wolfCorpse, CharacterTemplates.Wolf);

        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.transform.SetPositionAndRotation(new Vector3(0, 1.5f, -6.5f), Quaternion.Euler(8f, 0, 0));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 200f;
        yield return 1f;
    }
}
