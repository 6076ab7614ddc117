namespace Lastdrop.Game;

/// <summary>
/// What a character asks of the save store for its own state: the text form, filing it on this
/// device or on the host, and applying a loaded text. The save store registers itself as this
/// world service (<c>world.SetService&lt;ICharacterSaveStore&gt;(this)</c>); until one does, the
/// character's save and load calls skip.
/// </summary>
public interface ICharacterSaveStore
{
    /// <summary>The character's state as one save text.</summary>
    string GetPlayerSaveToText(CharacterSystem character);

    void SaveToLocal(string saveData);

    /// <summary>Host: files a save text that <paramref name="sender"/>'s owner sent; the text must be that character's.</summary>
    void SaveToServer(string saveData, CharacterSystem sender);

    /// <summary>The save text filed on this device under <paramref name="key"/>, or "".</summary>
    string GetDataFromLocal(string key);

    /// <summary>Host: the save text filed for a client under <paramref name="key"/>, or "".</summary>
    string GetDataFromServer(string key);

    void ReceiveDataAndApply(string data, CharacterSystem character);

    /// <summary>Host: applies what only the server's copy can set (health, needs) of a save text it sends a client.</summary>
    void ApplyOnServer(string data, CharacterSystem character) { }
}
