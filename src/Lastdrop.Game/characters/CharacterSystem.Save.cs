namespace Lastdrop.Game;

// Saving and loading the character's state, on this device or on the host.
public partial class CharacterSystem
{
    /// <summary>The save store of this world, when one that keeps character states has registered itself.</summary>
    ICharacterSaveStore? SaveStore => world.GetService<ICharacterSaveStore>();

    /// <summary>The key this character's state is filed under in the current level.</summary>
    public string SaveKey => UserID + "_" + SceneManager.GetActiveScene().name + "_" + CharacterKey + "_" + UserName;

    /// <summary>The host has been asked for the saved state and has not answered: until it does, the character is not saved.</summary>
    [NonSerialized] public bool AwaitingSave;

    /// <summary>Saves this character's state here, or sends it to the host.</summary>
    public virtual void SaveCharacterData(bool saveToHost)
    {
        ICharacterSaveStore? store = SaveStore;
        if (store == null) return;
        string text = store.GetPlayerSaveToText(this);
        if (saveToHost) CmdSaveCharacterData(text);
        else store.SaveToLocal(text);
    }

    public void CmdSaveCharacterData(string savedata)
    {
        if (Networked && SendCommand(nameof(CmdSaveCharacterData), savedata)) return;
        SaveStore?.SaveToServer(savedata ?? "", this);
    }

    /// <summary>Loads the local player's saved state, from this device or from the host.</summary>
    public virtual void LoadCharacterData(bool saveToHost)
    {
        if (!ComputeIsMine()) return;
        string key = SaveKey;
        if (saveToHost)
        {
            AwaitingSave = true;
            CmdGetSaveData(key);
            return;
        }
        ICharacterSaveStore? store = SaveStore;
        if (store == null) return;
        store.ReceiveDataAndApply(store.GetDataFromLocal(key), this);
    }

    /// <summary>Host: sends the owner its filed state. Only this character's own key is answered, so no one reads another's save.</summary>
    public void CmdGetSaveData(string hasKey)
    {
        if (Networked && SendCommand(nameof(CmdGetSaveData), hasKey)) return;
        if (string.IsNullOrEmpty(hasKey) || hasKey != SaveKey)
        {
            Debug.LogWarning($"Save of {UserName} not sent: it asked for another character's key.");
            return;
        }
        ICharacterSaveStore? store = SaveStore;
        if (store == null) return;
        string data = store.GetDataFromServer(hasKey);
        // Health and needs are the server's to set: a client's own copy would be overwritten.
        store.ApplyOnServer(data, this);
        if (!Networked)
        {
            store.ReceiveDataAndApply(data, this);
            AwaitingSave = false;
        }
        else if (connectionToClient is { } owner) TargetGetData(owner, data);
    }

    public void TargetGetData(NetworkConnection target, string data)
    {
        if (SendTargetRpc(target, nameof(TargetGetData), data)) return;
        ICharacterSaveStore? store = SaveStore;
        if (store == null) return;
        store.ReceiveDataAndApply(data ?? "", this);
        AwaitingSave = false;
    }

    /// <summary>Server: blanks this character's save in the current level (a player character that died for good).</summary>
    public void RemoveCharacterData()
    {
        if (!HasServerAuthority) return;
        PlayerSave? save = Varnix.playerSave;
        if (save != null) save.DeleteSave(UserID, CharacterKey, UserName);
    }
}
