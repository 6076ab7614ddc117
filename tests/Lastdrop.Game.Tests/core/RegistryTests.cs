/*
 * Checks the static Varnix registry, through which the managers reach one another, and how the
 * code behaves when an entry is missing. Adding a VarnixManager component looks up the managers in
 * the world and writes them to the registry, which Build does as part of its setup. The Without
 * flags leave managers out, and destroyed ones must count as missing too. The registry and the
 * mouse lock are static in form but belong to the world that is currently entered, so their values
 * change with World.Enter.
 */
using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Core;

public class RegistryTests
{
    [Fact]
    public void The_registry_component_finds_every_manager_and_the_version()
    {
        using var t = new GameTestWorld();
        var s = Build();

        Assert.Same(s.Network, Varnix.gameNetwork);
        Assert.Same(s.Game, Varnix.gameManager);
        Assert.Same(s.Characters, Varnix.characterManager);
        Assert.Same(s.Root.GetComponent<ItemManager>(), Varnix.itemManager);
        Assert.Same(s.Root.GetComponent<ItemCrafterManager>(), Varnix.itemCraftManager);
        Assert.Same(s.Players, Varnix.playerManager);
        Assert.Same(s.Save, Varnix.playerSave);
        Assert.Same(s.Levels, Varnix.levelManager);
        Assert.Same(s.AI, Varnix.aiManager);
        Assert.Same(s.Hud, Varnix.Hud);
        // Checked before the comparison, because two empty strings would be equal as well.
        Assert.False(string.IsNullOrEmpty(Varnix.GameKeyVersion));
        Assert.Equal(Application.version, Varnix.GameKeyVersion);
        Assert.Null(Varnix.NetworkGameplay);
        Assert.False(Varnix.IsOnline);
    }

    [Fact]
    public void A_later_registry_component_overwrites_every_field_null_included()
    {
        using var t = new GameTestWorld();
        var s = Build(Without.Players);
        Assert.Null(Varnix.playerManager);
        // The match service enters itself in the registry when it is created, without a registry
        // component being involved.
        var match = new GameObject("match").AddComponent<NetworkGameplayManager>();
        Varnix.IsOnline = true;

        // This manager sits on an object of its own, so the second registry component can find it
        // only by searching beyond its own object.
        var pm = new GameObject("late").AddComponent<PlayerManager>();
        // Destroyed immediately, because the new registry component does its search as soon as it
        // is added, with no frame in between.
        EngineObject.DestroyImmediate(s.Root.GetComponent<ItemManager>());
        new GameObject("second registry").AddComponent<VarnixManager>();

        Assert.Same(pm, Varnix.playerManager);
        Assert.Null(Varnix.itemManager);
        Assert.Same(s.Game, Varnix.gameManager);
        // Neither is the registry component's business.
        Assert.Same(match, Varnix.NetworkGameplay);
        Assert.True(Varnix.IsOnline);
    }

    [Fact]
    public void Without_managers_every_dependent_step_skips_silently()
    {
        using var t = new GameTestWorld();
        // Only the game manager, the pause menu and a player manager with nothing around it.
        var s = Build(Without.Network | Without.Characters | Without.Items | Without.Save | Without.Levels | Without.AI | Without.Hud);
        var menu = new GameObject("InGameMenu").AddComponent<GameMenuCanvas>();
        s.Game!.IsPlaying = true;
        var c = new GameObject("me").AddComponent<CharacterSystem>();
        c.NetID = s.Game.PlayerNetID = 3;
        // Frames are run with the character alive and then dead, so that both saving and
        // respawning meet their missing partners.
        t.Step(3);
        c.NetworkHP = 0;
        t.Step(3);

        s.Game.RestartGame();
        s.Game.QuitGame();
        menu.Disconnect();
        s.Players!.SpectreMode(true);
        Assert.Null(s.Players.InstantiatePlayer(1, "u", "n", "k", 0, 0, -1));

        Assert.Null(Varnix.gameNetwork);
        Assert.Null(Varnix.characterManager);
        Assert.Null(Varnix.playerSave);
        Assert.Null(Varnix.aiManager);
        Assert.Null(Varnix.Hud);
        // Shows that the player manager really found the character and did its per-frame work, so
        // the empty problem list means something.
        Assert.Same(c, s.Players.PlayingCharacter);
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void A_destroyed_manager_reads_as_missing()
    {
        using var t = new GameTestWorld();
        var s = Build();
        EngineObject.DestroyImmediate(s.Players);

        // The registry still holds the reference, but the engine's == operator treats a destroyed
        // object as null. Checks written with "is null" would miss this.
        Assert.True(Varnix.playerManager == null);
        s.Game!.RestartGame();
        s.Game.QuitGame();
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void Two_worlds_keep_separate_registries_and_mouse_locks()
    {
        using var a = new World("host");
        using var b = new World("client");
        GameManager gmA, gmB;
        using (a.Enter())
        {
            // Each world lacks a different manager, so a registry shared between them would be
            // noticed in either direction.
            gmA = Build(Without.Hud).Game!;
            MouseLock.MouseLocked = true;
        }
        using (b.Enter())
        {
            // World a is already filled at this point, yet b must start out with an empty registry
            // and an unlocked pointer.
            Assert.Null(Varnix.gameManager);
            gmB = Build(Without.Players).Game!;
            Assert.False(MouseLock.MouseLocked);
        }

        // Entering a again must bring back its own values, unaffected by what was built in b.
        using (a.Enter())
        {
            Assert.Same(gmA, Varnix.gameManager);
            Assert.NotNull(Varnix.playerManager);
            Assert.Null(Varnix.Hud);
            Assert.True(MouseLock.MouseLocked);
        }
        using (b.Enter())
        {
            Assert.Same(gmB, Varnix.gameManager);
            Assert.Null(Varnix.playerManager);
            Assert.NotNull(Varnix.Hud);
        }
    }

    [Fact]
    public void The_touch_controls_keep_the_pointer_unlocked()
    {
        using var t = new GameTestWorld();
        MouseLock.MouseLocked = true;
        MouseLock.IsMobileControl = true;
        // While touch controls are on, a request to lock ends up unlocked. Once they are off, the
        // same request works again.
        MouseLock.MouseLocked = true;
        Assert.False(MouseLock.MouseLocked);
        MouseLock.IsMobileControl = false;
        MouseLock.MouseLocked = true;
        Assert.True(MouseLock.mouseLocked);
    }
}
