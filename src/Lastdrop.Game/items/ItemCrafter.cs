namespace Lastdrop.Game;

/// <summary>
/// One recipe: what it makes, from what, and how long it takes. Crafting and cooking places
/// share it; only a cooking place uses <see cref="CraftTimeTemp"/> and <see cref="StartBuild"/>,
/// so each cooker holds its own copies.
/// </summary>
[Serializable]
public sealed class ItemCrafter
{
    public ItemData? ItemResult;
    public int NumResult = 1;
    public ItemNeeded[] ItemNeeds = [];
    /// <summary>Seconds from start to completion.</summary>
    public float CraftTime = 2f;
    /// <summary>When a cooking place last finished this recipe.</summary>
    public float CraftTimeTemp;
    /// <summary>A cooking place holds every ingredient.</summary>
    public bool StartBuild;
    /// <summary>A category number for the level designer; nothing reads it.</summary>
    public int ItemType;
}
