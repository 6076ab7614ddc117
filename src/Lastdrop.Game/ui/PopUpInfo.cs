namespace Lastdrop.Game;

/// <summary>The message view of the pop-up: its two buttons run the pending actions and hide it.</summary>
public sealed class PopUpInfo : Behaviour
{
    public Text? ContentText;
    /// <summary>The card's title and the two buttons' words, which a question may set.</summary>
    public Text? TitleText, OkText, CloseText;
    /// <summary>Found on start.</summary>
    public Popup? popup;

    protected override void Start() => Find();

    void Find()
    {
        if (popup == null) popup = GetComponentInParent<Popup>() ?? Popup.Pop;
    }

    public void Ok()
    {
        Find();
        if (popup != null) popup.Option1();
        gameObject.SetActive(false);
    }

    public void Close()
    {
        Find();
        if (popup != null) popup.Option2();
        gameObject.SetActive(false);
    }
}
