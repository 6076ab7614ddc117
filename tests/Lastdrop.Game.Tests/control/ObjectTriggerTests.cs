/*
 * Checks how a used object holds on to its user. A Pickup message stores the character, and later
 * frames call OnStay while it is near enough; Counting records those calls.
 */
namespace Lastdrop.Game.Tests.Control;

public class ObjectTriggerTests
{
    sealed class Counting : ObjectTrigger
    {
        public int stays;
        public override void OnStay() => stays++;
    }

    [Theory]
    // how far the user walks off, offset added to its position → still the user, stayed this frame
    [InlineData(1.9f, 0f, true)]
    [InlineData(2.1f, 0f, false)]
    [InlineData(2.1f, -0.5f, true)]
    public void A_used_object_keeps_its_user_while_within_reach_and_lets_go_once_it_walks_off(float walked, float offset, bool kept)
    {
        using var t = new GameTestWorld(0.05f);
        var door = new GameObject("Door").AddComponent<Counting>();
        door.Offset = new Vector3(offset, 0, 0);
        CharacterSystem user = new GameObject("User").AddComponent<CharacterSystem>();
        t.Step();
        door.SendMessage("Pickup", user);
        Assert.Same(user, door.characterTemp);
        t.Step();
        Assert.Equal(1, door.stays);

        user.transform.position = new Vector3(walked, 0, 0);
        t.Step();
        // The offset shifts the user's position before measuring: 2.1 − 0.5 = 1.6 is kept, while
        // 2.1 alone is not. The frame that lets go adds no stay.
        Assert.Equal(kept, door.characterTemp == user);
        Assert.Equal(kept ? 2 : 1, door.stays);
    }
}
