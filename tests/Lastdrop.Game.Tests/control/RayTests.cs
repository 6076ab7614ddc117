/*
 * Fires FPSRayActive's shots and blows at colliders in a small scene and reads the damage packages
 * that arrive. Shooter() builds the attacker with colliders of its own, and a Hits component on
 * each target keeps the packages in order of arrival. Each test places its objects and steps the
 * world once before attacking. Packages arrive during the ShootRay or Overlap call itself, so the
 * lists are checked without another step.
 */
namespace Lastdrop.Game.Tests.Control;

/// <summary>The character's shots and blows: what they hit, in what order, and what they pass through.</summary>
public class RayTests
{
    /// <summary>
    /// OnHit belongs to no interface here, so its name and parameter must match what the attack
    /// sends, or the list stays empty.
    /// </summary>
    sealed class Hits : Behaviour
    {
        public readonly List<DamagePackage> got = new();
        public void OnHit(DamagePackage p) => got.Add(p);
    }

    /// <summary>
    /// Centred at height 1, level with the shots' origin, and 4 by 4 wide so that spread pellets
    /// still land on it.
    /// </summary>
    static Hits Wall(float z, string tag = "Untagged", string name = "Wall")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(0, 1, z);
        go.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
        return go.AddComponent<Hits>();
    }

    static FPSRayActive Shooter()
    {
        var go = new GameObject("Shooter") { tag = "Player" };
        go.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        // The arm spans z 0.25 to 0.55 at shot height, directly in front of an origin at (0, 1,
        // 0), so a shot gets out only if child colliders are ignored along with the root's.
        var child = new GameObject("Arm");
        child.transform.SetParent(go.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0.4f);
        child.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        return go.AddComponent<FPSRayActive>();
    }

    /// <summary>
    /// The walls stand at z 3, 5 and 7. A "scene" wall takes its hit and ends the shot although
    /// reach is left. A "Player" wall is passed without a hit and without using reach: with a reach
    /// of 1 the wall behind it is still hit.
    /// </summary>
    [Theory]
    // walls' tags front to back, pellets' reach through targets → hits per wall
    [InlineData("Untagged,Untagged,Untagged", 2, "1,1,0")]
    [InlineData("Untagged,scene,Untagged", 3, "1,1,0")]
    [InlineData("Player,Untagged,Untagged", 1, "0,1,0")]
    [InlineData("Untagged,Untagged,Untagged", 5, "1,1,1")]
    public void A_shot_passes_through_its_reach_of_targets_nearest_first_and_stops_at_a_destroyer(string tags, byte hitmax, string expected)
    {
        using var t = new GameTestWorld(0.02f);
        FPSRayActive gun = Shooter();
        string[] tagList = tags.Split(',');
        Hits[] walls = [.. tagList.Select((tag, i) => Wall(3 + 2 * i, tag))];
        t.Step();
        // From inside the shooter's own body: its colliders are ignored.
        bool any = gun.ShootRay(new Vector3(0, 1, 0), Vector3.UnitZ, 1, 0, 0, 30, 50f, hitmax, 6, 2);
        Assert.Equal(expected, string.Join(',', walls.Select(w => w.got.Count)));
        Assert.True(any);
        DamagePackage first = walls.First(w => w.got.Count > 0).got[0];
        Assert.Equal(((byte)30, 6, (byte)2, (byte)0), (first.Damage, first.ID, first.Team, first.DamageType));
        Assert.Equal(-1f, first.Normal.Z, 3);
        // Only the shooter's own body could be met in this direction, so the result is false.
        Assert.False(gun.ShootRay(new Vector3(0, 1, 0), -Vector3.UnitZ, 1, 0, 0, 30, 50f, hitmax, 6, 2));
    }

    [Fact]
    public void The_same_seed_spreads_the_same_pellets_and_seed_zero_goes_straight()
    {
        using var t = new GameTestWorld(0.02f);
        FPSRayActive gun = Shooter();
        Hits wall = Wall(6);
        t.Step();
        gun.ShootRay(new Vector3(0, 1, 0), Vector3.UnitZ, 8, 40, 9, 10, 50f, 1, 1, 0);
        gun.ShootRay(new Vector3(0, 1, 0), Vector3.UnitZ, 8, 40, 9, 10, 50f, 1, 1, 0);
        Assert.Equal(16, wall.got.Count);
        // Compares the two volleys pellet by pellet, in order; the next check makes sure the eight
        // pellets do not all share one direction.
        Assert.Equal(wall.got.Take(8).Select(h => h.Direction), wall.got.Skip(8).Select(h => h.Direction));
        Assert.True(wall.got.Take(8).Select(h => h.Direction).Distinct().Count() > 4);
        wall.got.Clear();
        gun.ShootRay(new Vector3(0, 1, 0), Vector3.UnitZ, 4, 40, 0, 10, 50f, 1, 1, 0);
        Assert.All(wall.got, h => Assert.Equal(Vector3.UnitZ, h.Direction));
    }

    /// <summary>
    /// From the origin at z 0.5, the first target is 1 ahead and inside both limits. The third is 2
    /// ahead, its near side at 1.7, beyond a reach of 1. The fourth is 2 behind, within a reach of
    /// 3, but its direction gives a dot of -1, below 0.5.
    /// </summary>
    [Theory]
    // target position, reach, cone → hit
    [InlineData(0f, 1.5f, 1f, 0.5f, true)]
    [InlineData(1.5f, 0.2f, 1f, 0.5f, false)]
    [InlineData(0f, 2.5f, 1f, 0.5f, false)]
    [InlineData(0f, -1.5f, 3f, 0.5f, false)]
    public void A_blow_hits_inside_its_reach_and_cone(float x, float z, float reach, float dot, bool hit)
    {
        using var t = new GameTestWorld(0.02f);
        FPSRayActive fist = Shooter();
        var target = new GameObject("Target");
        target.transform.position = new Vector3(x, 1, z);
        target.AddComponent<SphereCollider>().radius = 0.3f;
        Hits got = target.AddComponent<Hits>();
        t.Step();
        Vector3 origin = new(0, 1, 0.5f);
        Assert.Equal(hit, fist.OverlapTest(origin, Vector3.UnitZ, 9, reach, dot, 4, 0));
        // OverlapTest answers without delivering damage, so the count after Overlap comes from
        // that call alone.
        Assert.Empty(got.got);
        Assert.Equal(hit, fist.Overlap(origin, Vector3.UnitZ, 9, reach, dot, 4, 0));
        Assert.Equal(hit ? 1 : 0, got.got.Count);
    }
}
