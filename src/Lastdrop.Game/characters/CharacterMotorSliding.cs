namespace Lastdrop.Game;

/// <summary>How a character slides down ground steeper than its controller's slope limit.</summary>
[Serializable]
public sealed class CharacterMotorSliding
{
    public bool enabled = true;
    /// <summary>Speed down the slope before any input.</summary>
    public float slidingSpeed = 15f;
    /// <summary>How much input across the slope steers.</summary>
    public float sidewaysControl = 1f;
    /// <summary>How much input along the slope speeds up or slows the slide.</summary>
    public float speedControl = 0.4f;
}
