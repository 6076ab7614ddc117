namespace Lastdrop.Game;

/// <summary>
/// The password view of the pop-up. Each showing starts empty; its buttons run the pending
/// actions but leave hiding to them. The typed password is never written to the log.
/// </summary>
public sealed class PopUpPassword : Behaviour
{
    public InputField? ServerNameText;
    public string Password = "";
    /// <summary>Found on start.</summary>
    public Popup? popup;

    protected override void OnEnable()
    {
        Password = "";
        if (ServerNameText != null) ServerNameText.SetTextWithoutNotify("");
    }

    protected override void Start() => Find();

    void Find()
    {
        if (popup == null) popup = GetComponentInParent<Popup>() ?? Popup.Pop;
    }

    /// <summary>Bound to the field's edit events.</summary>
    public void SetPassword(InputField? field)
    {
        if (field != null) Password = field.text;
    }

    public void Ok()
    {
        Find();
        if (popup != null) popup.Option1();
    }

    public void Close()
    {
        Find();
        if (popup != null) popup.Option2();
    }
}
