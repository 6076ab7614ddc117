namespace Lastdrop.Game;

/// <summary>Turns the camera on its object on only while its character is the local player's own and alive.</summary>
public sealed class LocalPlayerView : Behaviour
{
    Camera? view;
    CharacterSystem? character;

    protected override void Awake()
    {
        view = GetComponent<Camera>();
        character = GetComponentInParent<CharacterSystem>();
    }

    protected override void LateUpdate()
    {
        if (view == null || character == null) return;
        bool on = character.IsMine && character.IsAlive;
        if (view.enabled != on) view.enabled = on;
    }
}
