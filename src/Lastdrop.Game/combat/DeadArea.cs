namespace Lastdrop.Game;

/// <summary>One stage of the shrinking play zone of a match; the match service keeps the list.</summary>
[Serializable]
public sealed class DeadArea
{
    /// <summary>Seconds from the start of the stage until the zone starts to close.</summary>
    public float Time;
    /// <summary>Seconds the closing takes.</summary>
    public float EscapeTime;
    /// <summary>Radius of this stage's safe circle.</summary>
    public float Radius;
    /// <summary>Damage dealt once a second to every character outside the safe circle.</summary>
    public byte Damage;
    /// <summary>A supply aircraft is sent when this stage begins.</summary>
    public bool AirDrop;
}
