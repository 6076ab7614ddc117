namespace Lastdrop.Game;

// Hosting and joining through the online match-making service. Its answers are tasks, polled
// each frame, so every step after a request runs on the main thread.
public sealed partial class GameNetwork
{
    /// <summary>The last answer to a match-list request; null until the first answer arrives.</summary>
    public List<MatchDescription>? MatchListResponse;
    /// <summary>The match picked in the room list; null for a join by address.</summary>
    public MatchDescription? MatchSelected;
    /// <summary>Password given when an online match is created; empty makes a public match. Never logged.</summary>
    public string HostPassword = "";
    /// <summary>Name filter for the online match list.</summary>
    public string HostNameFillter = "";
    /// <summary>Network id of the online match created or picked.</summary>
    public ulong currentMatchID;
    /// <summary>The name an online match is listed under.</summary>
    public string matchName = "Lastdrop";
    /// <summary>Address of the match-making service.</summary>
    public string matchMakerAddress = "http://127.0.0.1:7780/";

    /// <summary>
    /// Asks for a private match's password: shows the header, then calls the first action with
    /// the typed password or the second on cancel. Unset, the menu's password pop-up asks.
    /// </summary>
    public Action<string, Action<string>, Action>? passwordPrompt;

    /// <summary>Each answer to a match-list request: the list, or null when the request failed.</summary>
    public event Action<List<MatchDescription>?>? matchListReceived;
    /// <summary>A match-list request went out; its answer follows through <see cref="matchListReceived"/>.</summary>
    public event Action? matchListRequested;

    /// <summary>The match-making client while the service is in use.</summary>
    public MatchMakerClient? matchMaker { get; private set; }

    /// <summary>
    /// Why the service last refused to create or join a match (a taken name, too many matches,
    /// a password lock-out, ...), with its reason for the screen; null after a success.
    /// </summary>
    public MatchMakerResult? matchMakerRefusal { get; private set; }

    readonly List<(Task task, Action done)> requests = new();
    HostedMatch? hostedMatch;
    JoinTicketValidator? tickets;
    float nextHeartbeat;

    /// <summary>Starts the match-making client (once).</summary>
    public void StartMatchMaker()
    {
        if (matchMaker is not null) return;
        try
        {
            matchMaker = new MatchMakerClient(new Uri(matchMakerAddress, UriKind.Absolute));
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            Debug.LogError($"The match-making address '{matchMakerAddress}' can't be used: {e.Message}");
        }
    }

    public void StopMatchMaker()
    {
        // Requests in flight finish against a disposed client and are reported as failed.
        matchMaker?.Dispose();
        matchMaker = null;
    }

    /// <summary>Requests the online match list (page 0, up to 50, filtered by <see cref="HostNameFillter"/>).</summary>
    public void FindInternetMatch()
    {
        MatchListResponse = null;
        StartMatchMaker();
        ProcessPopup(true);
        matchListRequested?.Invoke();
        if (matchMaker is not { } mm)
        {
            OnMatchList(null);
            return;
        }
        Await(mm.ListMatchesAsync(0, 50, HostNameFillter), r => OnMatchList(r.success ? r.value : null));
    }

    void OnMatchList(MatchPage? page)
    {
        ProcessPopup(false);
        MatchListResponse = page is null ? null : [.. page.matches];
        if (MatchListResponse is null) Debug.LogError("Couldn't connect to match maker");
        else if (MatchListResponse.Count == 0) Debug.Log("No matches in requested room!");
        else
        {
            Debug.Log("Server lists ");
            foreach (MatchDescription m in MatchListResponse)
                Debug.Log($"{LogText.Escape(m.name)} {m.currentSize}/{m.maxSize}{(m.isPrivate ? " private" : "")} id {m.networkId}");
        }
        matchListReceived?.Invoke(MatchListResponse);
    }

    /// <summary>Picks a match of the list to join.</summary>
    public void MatchSelect(MatchDescription match)
    {
        currentMatchID = match.networkId;
        MatchSelected = match;
    }

    void CreateMatch()
    {
        if (matchMaker is not { } mm)
        {
            OnMatchCreated(null, MatchMakerError.Unreachable, "no match-making client");
            return;
        }
        bool isPrivate = HostPassword.Length > 0;
        var settings = new MatchSettings(matchName, maxPlayers, networkPort, isPrivate, HostPassword);
        Await(mm.CreateMatchAsync(settings), r =>
        {
            matchMakerRefusal = r.success ? null : r;
            OnMatchCreated(r.success ? r.value : null, r.error, r.reason);
        });
    }

    void OnMatchCreated(HostedMatch? match, MatchMakerError error, string reason)
    {
        ProcessPopup(false);
        Debug.Log("On Match created!! " + (match is not null));
        if (match is null)
        {
            Debug.LogError("The online match could not be created: " + reason);
            isMatchMaking = false;
            Tell(error is MatchMakerError.Unreachable or MatchMakerError.Timeout
                ? $"Couldn't reach the match-making service at {matchMakerAddress}."
                : $"The online match could not be created: {reason}");
            return;
        }
        hostedMatch = match;
        // Only a private match checks tickets: anyone may join a public one, by the list or by address.
        tickets = HostPassword.Length > 0 ? match.CreateTicketValidator() : null;
        currentMatchID = match.networkId;
        nextHeartbeat = Time.realtimeSinceStartup + (float)match.heartbeatInterval.TotalSeconds;
        if (StartHost(listen: true) is null)
        {
            // Nobody can reach a match whose host could not start.
            DestroyHostedMatch(stopHostAfter: false);
            Tell(CouldNotHost());
        }
    }

    void JoinMatch(MatchDescription match, string password)
    {
        StartMatchMaker();
        if (matchMaker is not { } mm)
        {
            OnMatchJoined(null, MatchMakerError.Unreachable, "no match-making client");
            return;
        }
        Await(mm.JoinMatchAsync(match.networkId, password), r =>
        {
            matchMakerRefusal = r.success ? null : r;
            OnMatchJoined(r.success ? r.value : null, r.error, r.reason);
        });
    }

    void OnMatchJoined(MatchJoinInfo? info, MatchMakerError error, string reason)
    {
        ProcessPopup(false);
        Debug.Log("Connecting success " + (info is not null) + " " + reason + " " + (info is null ? "" : $"{info.hostAddress}:{info.hostPort}"));
        if (info is null)
        {
            Tell("Unable to connect\n" + error switch
            {
                MatchMakerError.Forbidden => "The password is wrong.",
                MatchMakerError.NotFound => "The match is no longer listed.",
                MatchMakerError.Full => "The match is full.",
                MatchMakerError.Unreachable or MatchMakerError.Timeout => $"Couldn't reach the match-making service at {matchMakerAddress}.",
                _ => reason,
            });
            return;
        }
        networkAddress = info.hostAddress;
        networkPort = info.hostPort;
        Connect(info.ticket);
        if (client is { active: true }) Debug.Log("Connected!");
    }

    void DestroyHostedMatch(bool stopHostAfter)
    {
        HostedMatch? match = hostedMatch;
        hostedMatch = null;
        tickets = null;
        if (match is null || matchMaker is not { } mm)
        {
            if (stopHostAfter) StopHost();
            return;
        }
        Await(mm.DestroyMatchAsync(match), r =>
        {
            Debug.Log("On Destroy match");
            if (!r.success) Debug.LogWarning("The match service did not take the match down: " + r.reason);
            StopMatchMaker();
            if (stopHostAfter) StopHost();
        });
    }

    // ---- requests ----

    void Await<T>(Task<T> task, Action<T> done) => requests.Add((task, () => done(task.Result)));

    void PollMatchMaking()
    {
        for (int i = 0; i < requests.Count; i++)
        {
            (Task task, Action done) = requests[i];
            if (!task.IsCompleted) continue;
            requests.RemoveAt(i--);
            if (task.IsCompletedSuccessfully) done();
            else Debug.LogError("A match-making request failed: " + (task.Exception?.GetBaseException().Message ?? "cancelled"));
        }
        if (hostedMatch is { } match && matchMaker is { } mm && server is { active: true } && Time.realtimeSinceStartup >= nextHeartbeat)
        {
            nextHeartbeat = Time.realtimeSinceStartup + (float)match.heartbeatInterval.TotalSeconds;
            int players = server.Connections.Count + (server.localClientActive ? 1 : 0);
            Await(mm.HeartbeatAsync(match, players), r =>
            {
                if (!r.success) Debug.LogWarning("The match service refused the heartbeat: " + r.reason);
            });
        }
    }
}
