namespace Lastdrop.Game;

/// <summary>What a character keeps of a moving platform's motion once it leaves the platform.</summary>
public enum MovementTransferOnJump
{
    /// <summary>Nothing: the character leaves with its own velocity.</summary>
    None = 0,
    /// <summary>The platform's velocity at the moment of leaving, then air control takes over.</summary>
    InitTransfer = 1,
    /// <summary>The platform's velocity is kept as the target while airborne.</summary>
    PermaTransfer = 2,
    /// <summary>The character keeps following the platform's motion while airborne.</summary>
    PermaLocked = 3,
}
