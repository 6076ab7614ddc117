namespace Lastdrop.Game;

/// <summary>Shows the profile's name in the menu's name field whenever the field is not being edited.</summary>
public sealed class ProfileNameField : Behaviour
{
    public InputField? Field;

    protected override void LateUpdate()
    {
        GameManager? gm = Varnix.gameManager;
        if (Field == null || gm == null || Field.isFocused) return;
        if (Field.text != gm.UserName) Field.SetTextWithoutNotify(gm.UserName);
    }
}
