namespace Lastdrop.Game;

/// <summary>
/// What a level gives its match: the zone stages (the full ones, and shorter ones for a quick
/// match), the transport aircraft and the countdown before it. The match service takes them
/// when it starts.
/// </summary>
public sealed class MatchStages : Behaviour
{
    public DeadArea[] Stages = [];
    /// <summary>A quick match's stages; the full ones where there are none.</summary>
    public DeadArea[] QuickStages = [];
    public GameObject? Airplane;
    /// <summary>Seconds before the aircraft; negative keeps the match service's own.</summary>
    public float CountdownToPlane = -1f;

    public DeadArea[] For(bool quick) => quick && QuickStages.Length > 0 ? QuickStages : Stages;
}
