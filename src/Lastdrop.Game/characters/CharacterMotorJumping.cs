namespace Lastdrop.Game;

/// <summary>Jump settings and the state of the current jump.</summary>
[Serializable]
public sealed class CharacterMotorJumping
{
    public bool enabled = true;
    /// <summary>Height a tap of the button aims for.</summary>
    public float baseHeight = 1.6f;
    /// <summary>Extra height while the button is held.</summary>
    public float extraHeight = 1.6f;
    /// <summary>How far the jump leans from straight up toward the ground normal.</summary>
    public float perpAmount = 2f;
    /// <summary>The same on ground too steep to stand on.</summary>
    public float steepPerpAmount = 1.5f;
    public bool jumping;
    public bool holdingJumpButton;
    public float lastStartTime;
    /// <summary>When the button was last pressed; −100 means no press is pending.</summary>
    public float lastButtonDownTime = -100f;
    public Vector3 jumpDir = Vector3.UnitY;
}
