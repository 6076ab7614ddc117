namespace Lastdrop.Game;

/// <summary>
/// The scene's question pop-up: a message with two buttons (<see cref="PopupObject"/>) or a
/// password prompt (<see cref="PopupPasswordObject"/>), each running one of two pending actions.
/// A new question replaces the pending actions. Registers itself as <see cref="Pop"/>.
/// </summary>
public sealed class Popup : Behaviour
{
    public PopUpInfo? PopupObject;
    public PopUpPassword? PopupPasswordObject;
    public Action? callBack1Tmp;
    public Action? callBack2Tmp;

    /// <summary>The current scene's pop-up controller (the newest one made), or null.</summary>
    public static Popup? Pop
    {
        get
        {
            Popup? p = World.CurrentOrNull is { } w ? UiRegistry.Of(w).pop : null;
            return p != null ? p : null;
        }
        set => UiRegistry.Of(World.Current).pop = value;
    }

    protected override void Awake() => Pop = this;

    protected override void Start()
    {
        if (PopupObject != null) PopupObject.gameObject.SetActive(false);
        if (PopupPasswordObject != null) PopupPasswordObject.gameObject.SetActive(false);
    }

    public void Asking(string header, Action? callback1, Action? callback2)
    {
        ShowPopup(header);
        callBack1Tmp = callback1;
        callBack2Tmp = callback2;
    }

    /// <summary>A question whose card and buttons say what it is about ("Delete" and "Keep" rather than "OK" and "Close").</summary>
    public void Asking(string header, Action? callback1, Action? callback2, string title, string yes, string no)
    {
        Asking(header, callback1, callback2);
        Label(title, yes, no);
    }

    /// <summary>The password prompt; the header is not shown.</summary>
    public void AskingPassword(string header, Action? callback1, Action? callback2)
    {
        ShowPopupPassword();
        callBack1Tmp = callback1;
        callBack2Tmp = callback2;
    }

    public void ShowPopup(string text)
    {
        if (PopupObject == null) return;
        if (PopupObject.ContentText != null) PopupObject.ContentText.text = text ?? "";
        Label(DefaultTitle, DefaultYes, DefaultNo);
        PopupObject.gameObject.SetActive(true);
    }

    public const string DefaultTitle = "Notice", DefaultYes = "OK", DefaultNo = "Close";

    void Label(string title, string yes, string no)
    {
        if (PopupObject == null) return;
        if (PopupObject.TitleText != null) PopupObject.TitleText.text = title;
        if (PopupObject.OkText != null) PopupObject.OkText.text = yes;
        if (PopupObject.CloseText != null) PopupObject.CloseText.text = no;
    }

    public void ShowPopupPassword()
    {
        Debug.Log("Showpassword");
        if (PopupPasswordObject != null) PopupPasswordObject.gameObject.SetActive(true);
    }

    public void Option1()
    {
        Action? run = callBack1Tmp;
        callBack1Tmp = callBack2Tmp = null;
        run?.Invoke();
    }

    public void Option2()
    {
        Action? run = callBack2Tmp;
        callBack1Tmp = callBack2Tmp = null;
        run?.Invoke();
    }
}
