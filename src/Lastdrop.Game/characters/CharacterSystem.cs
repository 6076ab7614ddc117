namespace Lastdrop.Game;

/// <summary>
/// The body of every character: players, computer-controlled soldiers and animals. Movement,
/// the position stream, attacks and pickup arrive with the character work.
/// </summary>
public class CharacterSystem : DamageManager
{
    /// <summary>Key of the saved character this body belongs to.</summary>
    public string CharacterKey = "";
    /// <summary>This is the local player's own character; recomputed every frame.</summary>
    public bool IsMine;

    protected override void Update()
    {
        GameManager? gm = Varnix.gameManager;
        IsMine = gm != null && gm.PlayerNetID == NetID && NetID != -1;
    }

    /// <summary>Loads the saved state into this character. Skips until the save store can read states.</summary>
    public virtual void LoadCharacterData(bool saveToHost) { }

    /// <summary>Saves this character's state. Skips until the save store can write states.</summary>
    public virtual void SaveCharacterData(bool saveToHost) { }
}
