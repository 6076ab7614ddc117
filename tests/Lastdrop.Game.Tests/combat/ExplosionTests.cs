/*
 * Sets off grenade blasts and fused projectiles in a single local world, without a network, and
 * checks what they do to characters, loose bodies and the scene. The helpers create fighters and
 * blasts from templates in the current world, so a GameTestWorld must exist before they are
 * called. Objects are placed and configured first, and the effects appear only as the test steps
 * the world. The time step passed to GameTestWorld turns step counts into seconds.
 */
namespace Lastdrop.Game.Tests.Combat;

/// <summary>Blasts and the projectiles that leave them: who is hurt and credited, what is pushed, and what is left behind.</summary>
public class ExplosionTests
{
    static GameSetup Game() => CombatWorld.Game();

    static HumanCharacter Fighter(Vector3 at, byte team)
    {
        // The template is looked up in World.Current, and the character gets its team before the
        // world steps again.
        HumanCharacter c = EngineObject.Instantiate(World.Current.FindTemplate(CharacterTemplates.FighterTemplate)!, at, Quaternion.Identity).GetComponent<HumanCharacter>()!;
        c.Team = team;
        return c;
    }

    static Explosion Blast(Vector3 at, int owner, byte team, bool ignoreTeam)
    {
        // Owner, team and IgnoreTeam are filled in right after creation and before the next step,
        // so the blast already has them when it deals its damage.
        Explosion blast = EngineObject.Instantiate(Blasts.Grenade(), at, Quaternion.Identity).GetComponent<Explosion>()!;
        (blast.OwnerID, blast.OwnerTeam, blast.IgnoreTeam) = (owner, team, ignoreTeam);
        return blast;
    }

    [Theory]
    // the blast carries the thrower's team → the team mate beside it is hurt
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_grenade_blast_hurts_and_credits_within_its_radius_pushes_bodies_and_spares_the_team_only_when_told(bool ignoreTeam, bool mateHurt)
    {
        using var t = new GameTestWorld(0.02f);
        Game();
        HumanCharacter near = Fighter(new Vector3(3, 0, 0), team: 3);
        HumanCharacter mate = Fighter(new Vector3(-3, 0, 0), team: 2);
        // Two metres beyond the blast's radius, so it must keep both its full health and its
        // untouched LastHitByID of -1.
        HumanCharacter far = Fighter(new Vector3(0, 0, Blasts.GrenadeRadius + 2f), team: 3);
        var crate = new GameObject("Crate");
        // The crate is 0.6 high with its centre at 0.3, so its underside starts at height zero. It
        // stands on the negative Z side of the blast, which is the way it must fly.
        crate.transform.position = new Vector3(0, 0.3f, -2);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        Rigidbody body = crate.AddComponent<Rigidbody>();
        // Two boxes side by side, each in reach of its own ray: two packages.
        var pair = new GameObject("Pair");
        pair.transform.position = new Vector3(0, 0.5f, 3);
        HitProbe probe = pair.AddComponent<HitProbe>();
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            var part = new GameObject("Part");
            part.transform.SetParent(pair.transform, false);
            part.transform.localPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
            part.AddComponent<HitProbe>();
        }
        t.Step(20);
        // The crate has had 20 steps of 0.02 s, or 0.4 s, to settle. It must be at rest now, or
        // the velocity checked later could not be put down to the blast.
        Assert.True(body.IsSleeping() || body.velocity.Length() < 0.05f);

        Blast(new Vector3(0, 0.5f, 0), owner: 5, team: 2, ignoreTeam);
        t.Step(2);

        // Three metres off, every hit box in reach of its ray: a kill.
        Assert.Equal((byte)0, near.HP);
        Assert.Equal(5, near.LastHitByID);
        // The mate stands as close as the enemy but shares the blast's team 2, so only IgnoreTeam
        // decides whether it is hurt.
        Assert.Equal(mateHurt, mate.HP < 100);
        Assert.Equal((byte)100, far.HP);
        Assert.Equal(-1, far.LastHitByID);
        // The search also returns the probe on the parent, so its hits are taken off the sum. What
        // remains is the two packages delivered to the parts.
        Assert.Equal(2, pair.GetComponentsInChildren<HitProbe>().Sum(p => p.hits.Count) - probe.hits.Count);
        Assert.All(pair.GetComponentsInChildren<HitProbe>().SelectMany(p => p.hits), h => Assert.Equal((Blasts.GrenadeDamage, 5), (h.Damage, h.ID)));
        // Away from the blast, and lifted.
        Assert.True(body.velocity.Z < -0.5f, $"crate velocity {body.velocity}");
        Assert.True(body.velocity.Y > 0f, $"crate velocity {body.velocity}");

        // The corpse slides off along the blast, not away with its force.
        t.Step(100);
        // The hurt team mate may leave a corpse as well, so the one closest to the killed fighter
        // is taken.
        CorpseSettle corpse = EngineObject.FindObjectsOfType<CorpseSettle>(includeInactive: true).OrderBy(c => Vector3.Distance(c.transform.position, near.transform.position)).First();
        // Measures a rigidbody inside the corpse, since the physics moves that one. After two
        // seconds it may lie at most four metres from where the fighter stood.
        Assert.InRange(Vector3.Distance(corpse.GetComponentInChildren<Rigidbody>()!.transform.position, near.transform.position), 0f, 4f);
    }

    [Theory]
    // quitting when the fuse runs out → blasts left behind
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_projectile_leaves_its_blast_with_its_owner_when_the_fuse_runs_out_and_nothing_while_quitting(bool quitting, int blasts)
    {
        using var t = new GameTestWorld(0.25f);
        // The template itself is not found by the later search for DamageBase: the quitting case
        // expects a count of zero while it still exists.
        var left = GameObject.CreateTemplate("LeftBehind");
        left.AddComponent<DamageBase>();
        var go = new GameObject("Shell");
        go.transform.position = new Vector3(1, 2, 3);
        Projectile shell = go.AddComponent<Projectile>();
        (shell.Duration, shell.Spawn, shell.OwnerID, shell.OwnerTeam) = (1f, left, 8, 4);
        t.Step(2);
        // Two steps of 0.25 s make 0.5 s, half of the one-second fuse, so the shell must still be
        // there.
        Assert.True(shell);
        // Set by hand to imitate a shutdown. The shell still goes when its fuse runs out, but it
        // leaves no blast.
        shell.isQuitting = quitting;
        t.StepUntil(1.5f);

        Assert.False(shell);
        DamageBase[] found = EngineObject.FindObjectsOfType<DamageBase>();
        Assert.Equal(blasts, found.Length);
        // The quitting case ends here, as there is no blast whose owner and place could be
        // checked.
        if (blasts == 0) return;
        Assert.Equal((8, (byte)4), (found[0].OwnerID, found[0].OwnerTeam));
        Assert.Equal(new Vector3(1, 2, 3), found[0].transform.position);
    }

    [Fact]
    public void A_blast_looks_like_a_fireball_that_fades_and_its_object_goes_after_its_lifetime()
    {
        using var t = new GameTestWorld(0.05f);
        Explosion blast = Blast(Vector3.Zero, 1, 0, false);
        // The fireball child and the playing sound are looked up after a first step, once the
        // blast has started.
        t.Step();
        Transform fire = blast.transform.Find("Fireball")!;
        AudioSource boom = blast.GetComponent<AudioSource>()!;
        Assert.True(boom.isPlaying);
        // A blend near 1 makes the sound fully positional, and its range must exceed the damage
        // radius so that it is also heard by those it cannot hurt.
        Assert.True(boom.spatialBlend > 0.99f && boom.maxDistance > Blasts.GrenadeRadius);
        t.StepUntil(0.3f);
        float big = fire.localScale.X;
        Assert.True(big > 2f, $"fireball {big}");
        t.StepUntil(1.2f);
        // The fade must end at exactly zero, with no remainder, by 1.2 s. The object itself lives
        // on after that and is gone by 3.5 s.
        Assert.Equal(0f, fire.localScale.X);
        t.StepUntil(3.5f);
        Assert.False(blast);
    }
}
