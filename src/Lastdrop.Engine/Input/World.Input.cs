namespace Lastdrop.Engine;

public sealed partial class World
{
    InputSystem? input;

    /// <summary>This world's input; made on first use.</summary>
    public InputSystem Input => input ??= new InputSystem(this);
}
