using System.Text;

namespace Lastdrop.Game;

/// <summary>
/// The match's table of players (kills, deaths, names, teams) and its team names. The server
/// keeps it and writes it whole into <see cref="PlayersData"/> (bit 0x1); every client rebuilds
/// its lists from that text. Text form: six "|"-separated lists (ids, teams, kills, deaths,
/// names, team names), each item followed by ",".
/// </summary>
public sealed partial class PlayersManager : NetworkBehaviour, IPlayerTable
{
    /// <summary>Longest team name stored; the rest is cut.</summary>
    public const int MaxTeamLength = 32;
    /// <summary>No match holds more rows than this; a text with more is refused.</summary>
    public const int MaxRows = GameNetwork.MaxPlayersLimit;
    /// <summary>Longest table text read: every row and team at its longest, with room to spare.</summary>
    public const int MaxTextLength = MaxRows * (PlayerLobby.MaxNameLength + 2 * MaxTeamLength + 40) + 64;

    /// <summary>The whole table as text, written by the server.</summary>
    [SyncField(0x1, Hook = nameof(OnDataChanged))] public string PlayersData = "";
    /// <summary>Team names in order of first appearance, no duplicates.</summary>
    public List<string> TeamsList = new();
    /// <summary>One row per player, in order of joining.</summary>
    public List<PlayerData> PlayerList = new();

    IReadOnlyList<PlayerData> IPlayerTable.PlayerList => PlayerList;
    IReadOnlyList<string> IPlayerTable.TeamsList => TeamsList;

    protected override void Awake()
    {
        ClearPlayers();
        StatusFields.Of(world).Set(StatusProperty, WriteStatus);
    }

    /// <summary>The status line's property ("players" is the session's player objects): this peer's table, one {id, name, team, kills, deaths} a row.</summary>
    public const string StatusProperty = "scores";

    static void WriteStatus(System.Text.Json.Utf8JsonWriter w)
    {
        if (Varnix.NetworkGameplay is not { playersManager: { } players }) return;
        w.WriteStartArray(StatusProperty);
        foreach (PlayerData p in players.PlayerList)
        {
            w.WriteStartObject();
            w.WriteNumber("id", p.ID);
            w.WriteString("name", p.Name);
            w.WriteString("team", p.Team);
            w.WriteNumber("kills", p.Score);
            w.WriteNumber("deaths", p.Dead);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // A joining client gets the text in the full state, which runs no hook: read it here.
    public override void OnStartClient()
    {
        if (!isServer) ReadData(PlayersData);
    }

    /// <summary>Empties both lists here; nothing is sent.</summary>
    public void ClearPlayers()
    {
        PlayerList.Clear();
        TeamsList.Clear();
    }

    /// <summary>The first row with <paramref name="ID"/>, else the absent row.</summary>
    public PlayerData GetPlayerData(int ID)
    {
        foreach (PlayerData p in PlayerList)
            if (p.ID == ID) return p;
        return default;
    }

    public void AddPlayer(int id) => PlayerList.Add(new PlayerData { ID = id, Score = 0, Team = "", Dead = 0, Name = "" });

    public void AddTeam(string team)
    {
        if (!TeamsList.Contains(team)) TeamsList.Add(team);
    }

    /// <summary>
    /// Server: registers or refreshes a player, who starts again at 0 kills. <paramref name="score"/>,
    /// <paramref name="gameKey"/> and <paramref name="isconnected"/> are not used.
    /// </summary>
    public void UpdatePlayerInfo(int id, int score, int dead, string name, string team, string gameKey, bool isconnected)
    {
        if (id == -1) return;
        // "," and "|" are the text's separators: one in a name would break the table for everyone.
        name = CleanText(name, PlayerLobby.MaxNameLength);
        team = CleanText(team, MaxTeamLength);
        int index = IndexOf(id);
        if (index < 0)
        {
            if (PlayerList.Count >= MaxRows)
            {
                Debug.LogWarning("The player table is full; player " + id + " is not listed");
                return;
            }
            AddPlayer(id);
            index = PlayerList.Count - 1;
        }
        AddTeam(team);
        PlayerList[index] = new PlayerData { ID = id, Score = 0, Team = team, Dead = dead, Name = name };
        rewritePlayersData();
    }

    /// <summary>Server: adds kills and deaths to a player's row; an id without a row is dropped.</summary>
    public void AddScore(int id, int score, int dead)
    {
        int index = IndexOf(id);
        if (index < 0) return;
        PlayerData p = PlayerList[index];
        p.Score += score;
        p.Dead += dead;
        PlayerList[index] = p;
        rewritePlayersData();
    }

    /// <summary>Server: the player's character left the network.</summary>
    public void RemovePlayer(int id)
    {
        Debug.Log(id + " Removed");
        int index = IndexOf(id);
        if (index >= 0) PlayerList.RemoveAt(index);
        rewritePlayersData();
    }

    /// <summary>Writes the lists into <see cref="PlayersData"/>, which sends them.</summary>
    public void rewritePlayersData() => NetworkPlayersData = Write(PlayerList, TeamsList);

    /// <summary>The text form of a table.</summary>
    public static string Write(IReadOnlyList<PlayerData> players, IReadOnlyList<string> teams)
    {
        var ids = new StringBuilder();
        var team = new StringBuilder();
        var score = new StringBuilder();
        var dead = new StringBuilder();
        var name = new StringBuilder();
        var teamList = new StringBuilder();
        foreach (PlayerData p in players)
        {
            ids.Append(p.ID).Append(',');
            team.Append(p.Team).Append(',');
            score.Append(p.Score).Append(',');
            dead.Append(p.Dead).Append(',');
            name.Append(p.Name).Append(',');
        }
        foreach (string t in teams) teamList.Append(t).Append(',');
        return string.Join('|', ids, team, score, dead, name, teamList);
    }

    /// <summary>Rebuilds both lists from a text form; a text that does not read keeps the table as it was.</summary>
    public void ReadData(string data)
    {
        if (!TryRead(data, out List<PlayerData> players, out List<string> teams, out string? fault))
        {
            Debug.LogWarning("Refused a player table from the server: " + fault);
            return;
        }
        PlayerList = players;
        TeamsList = teams;
    }

    /// <summary>
    /// Reads a table text: six parts, the five row lists of one length, ids in decimal (kills and
    /// deaths that do not read count 0), at most <see cref="MaxRows"/> rows.
    /// </summary>
    public static bool TryRead(string? data, out List<PlayerData> players, out List<string> teams, out string? fault)
    {
        players = new List<PlayerData>();
        teams = new List<string>();
        fault = null;
        // Never written yet: the empty table.
        if (string.IsNullOrEmpty(data)) data = "|||||";
        if (data.Length > MaxTextLength) { fault = "it is " + data.Length + " characters long"; return false; }
        string[] parts = data.Split('|');
        if (parts.Length != 6) { fault = "it has " + parts.Length + " parts, not 6"; return false; }
        var lists = new string[6][];
        for (int i = 0; i < 6; i++) lists[i] = parts[i].Split(',');
        int rows = lists[0].Length;
        for (int i = 1; i < 5; i++)
            if (lists[i].Length != rows) { fault = "its lists are of different lengths"; return false; }
        // Every item is followed by ",", so the last item of each list is the empty one after it.
        for (int i = 0; i < 6; i++)
            if (lists[i][^1].Length != 0) { fault = "a list does not end with \",\""; return false; }
        if (rows - 1 > MaxRows) { fault = "it has " + (rows - 1) + " rows"; return false; }
        for (int i = 0; i < rows - 1; i++)
        {
            if (!int.TryParse(lists[0][i], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int id))
            {
                fault = "the id \"" + LogText.Printable(lists[0][i], 16) + "\" is not a number";
                return false;
            }
            players.Add(new PlayerData { ID = id, Team = lists[1][i], Score = Number(lists[2][i]), Dead = Number(lists[3][i]), Name = lists[4][i] });
        }
        // The empty item after the last "," counts as a team: a read table always lists "".
        foreach (string t in lists[5])
            if (!teams.Contains(t)) teams.Add(t);
        return true;
    }

    static int Number(string item) =>
        int.TryParse(item, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Change hook of <see cref="PlayersData"/>: stores the text, then reads it.</summary>
    void OnDataChanged(string data)
    {
        NetworkPlayersData = data;
        ReadData(data);
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < PlayerList.Count; i++)
            if (PlayerList[i].ID == id) return i;
        return -1;
    }

    /// <summary>A name as the table can hold it: printable, cut to <paramref name="maxLength"/>, separators as blanks.</summary>
    public static string CleanText(string? text, int maxLength)
    {
        string s = LogText.Printable(text, maxLength);
        return s.IndexOfAny([',', '|']) < 0 ? s : s.Replace(',', ' ').Replace('|', ' ');
    }
}
