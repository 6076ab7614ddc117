/*
 * Checks which components a message sent by method name reaches, and with what argument. Receiver,
 * Other and Changer offer handlers of the same or different names, and the tests send to one
 * object, down a tree or up it and then compare call counts. The world is stepped only where a
 * deferred destruction has to take effect.
 */
namespace Lastdrop.Engine.Tests.Core;

public class MessageTests
{
    sealed class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        /// <summary>
        /// The handlers are private on purpose: lookup by name must find them without public
        /// access.
        /// </summary>
        void OnHit(string what) => got.Add("hit:" + what);
        void Respawn() => got.Add("respawn");
        void OnLand(float speed) => got.Add($"land:{speed}");
    }

    sealed class Other : Behaviour
    {
        public int calls;
        public void Respawn() => calls++;
    }

    [Fact]
    public void Send_reaches_every_component_with_the_method_and_matches_the_argument()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        var r = go.AddComponent<Receiver>();
        var o = go.AddComponent<Other>();
        // A disabled component still receives messages; its count of 1 below depends on that.
        o.enabled = false;
        go.SendMessage("Respawn");
        go.SendMessage("OnHit", "head");
        go.SendMessage("OnLand", 3.5f);
        Assert.Equal(new[] { "respawn", "hit:head", "land:3.5" }, r.got);
        Assert.Equal(1, o.calls);
    }

    /// <summary>On "Respawn" adds a second receiver and destroys a first one.</summary>
    sealed class Changer : Behaviour
    {
        public Other? victim;
        public void Respawn()
        {
            gameObject.AddComponent<Other>();
            // Destroy is deferred, so the victim stays attached for the rest of this message.
            // Clearing the field keeps a second "Respawn" from destroying it again.
            if (victim != null) Destroy(victim);
            victim = null;
        }
    }

    [Fact]
    public void Components_added_or_removed_while_a_message_runs_are_seen_from_the_next_message_on()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        var first = go.AddComponent<Other>();
        go.AddComponent<Changer>().victim = first;
        var last = go.AddComponent<Other>();
        go.SendMessage("Respawn");
        t.Step();
        // The component added during the message is not called by it, and the one after Changer is
        // still reached although the list changed meanwhile.
        Assert.Equal((1, 1), (first.calls, last.calls));
        Other added = go.GetComponents<Other>().Single(o => o != last);
        Assert.Equal(0, added.calls);

        go.SendMessage("Respawn");
        t.Step();
        // The destroyed component stays at 1, the surviving one goes to 2, and the one added last
        // time gets its first call.
        Assert.Equal((1, 2, 1), (first.calls, last.calls, added.calls));
        Assert.True(first.destroyed);
        // Changer ran twice and added two, which with the surviving one makes three; the destroyed
        // component no longer counts.
        Assert.Equal(3, go.GetComponents<Other>().Length);
    }

    [Theory]
    [InlineData(SendMessageOptions.DontRequireReceiver, false)]
    [InlineData(SendMessageOptions.RequireReceiver, true)]
    public void A_message_without_receiver_is_an_error_only_when_a_receiver_is_required(SendMessageOptions options, bool logged)
    {
        using var t = new TestWorld();
        var go = new GameObject("lonely");
        go.SendMessage("Nobody", null, options);
        // The logged text has to contain the method name, so that a missing handler can be traced.
        Assert.Equal(logged, t.World.Log.Contains("Nobody"));
    }

    [Fact]
    public void Broadcast_goes_down_to_active_children_and_upwards_goes_to_ancestors()
    {
        using var t = new TestWorld();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        var off = new GameObject("off");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        off.transform.SetParent(root.transform);
        var rr = root.AddComponent<Other>();
        var rm = mid.AddComponent<Other>();
        var rl = leaf.AddComponent<Other>();
        var ro = off.AddComponent<Other>();
        // Deactivated after its component was added, so a count of 0 shows that the broadcast
        // skips inactive children.
        off.SetActive(false);

        root.BroadcastMessage("Respawn");
        Assert.Equal((1, 1, 1, 0), (rr.calls, rm.calls, rl.calls, ro.calls));

        leaf.SendMessageUpwards("Respawn");
        // The upward message starts with the leaf itself and then visits mid and root, so each of
        // them gains one call.
        Assert.Equal((2, 2, 2, 0), (rr.calls, rm.calls, rl.calls, ro.calls));
    }
}
