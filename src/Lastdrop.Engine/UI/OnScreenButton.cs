namespace Lastdrop.Engine;

/// <summary>
/// An on-screen button: held while its finger is down, as the virtual button
/// <see cref="buttonName"/> (when set), and <see cref="onPress"/> runs when the finger lands.
/// Its image shows <see cref="pressedColor"/> while held.
/// </summary>
public sealed class OnScreenButton : OnScreenControl
{
    /// <summary>The virtual button it holds; empty for a button that only calls <see cref="onPress"/>.</summary>
    public string buttonName = "";
    public UIEvent onPress = new();
    public Image? image;
    public Color normalColor = new(1f, 1f, 1f, 0.3f);
    public Color pressedColor = new(1f, 1f, 1f, 0.6f);

    protected override void OnPress(Vector2 screen)
    {
        if (buttonName.Length > 0) world.Input.Virtual.SetButton(buttonName, true);
        onPress.Invoke();
    }

    protected override void OnRelease()
    {
        if (buttonName.Length > 0) world.Input.Virtual.SetButton(buttonName, false);
    }

    protected override void OnFrame()
    {
        if (image != null) image.color = pressed ? pressedColor : normalColor;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (buttonName.Length > 0) world.Input.Virtual.ClearButton(buttonName);
    }
}
