namespace Lastdrop.Game;

// The position stream: the driving peer reports position and heading at a limited rate on the
// sequenced channel; the other copies replay the movement between the last two reports.
public partial class CharacterSystem
{
    /// <summary>Reports per second of the driving peer.</summary>
    public float SendRate = 5f;
    /// <summary>An AI character that has players around it; without, it reports once a second.</summary>
    public bool isSeeAround;
    /// <summary>Reports per second in force this frame.</summary>
    public float currentSendingRate;
    /// <summary>The character is driven on the server (the AI sets it).</summary>
    public bool isServerControl;
    /// <summary>Position of the latest report, and of the one before.</summary>
    public Vector3 positionLastTrip;
    public Vector3 positionLate;
    /// <summary>Time of the last report sent.</summary>
    public float timeTmpsending;
    /// <summary>Arrival time of the latest report.</summary>
    public float timeLastTrip;
    /// <summary>Interval between the last two reports.</summary>
    public float latencyTime;
    public Vector3 positionInterpolate;
    public Quaternion rotationInterpolate = Quaternion.Identity;
    public Vector3 previousPosition;

    // Fixed frames add up in floats: a hair short of the interval still counts as the interval.
    const float RateSlack = 1e-4f;
    // How far a follower closes on the replayed position each frame.
    const float FollowEase = 0.6f;

    void StartStream()
    {
        positionSync = transform.position;
        rotationYSync = transform.eulerAngles.Y;
        positionLastTrip = positionLate = positionSync;
        previousPosition = positionSync;
        positionInterpolate = positionSync;
        rotationInterpolate = transform.rotation;
    }

    void PositionUpdate()
    {
        if (Motor != null)
        {
            Motor.MovementIndex = MovementIndex;
            Motor.isEnabled = IsDriving;
        }
        float now = Time.time;
        bool networked = Networked;
        if (now + RateSlack >= timeTmpsending + 1f / currentSendingRate)
        {
            if (IsAlive && networked)
            {
                Vector3 p = transform.position;
                float heading = transform.eulerAngles.Y;
                // Only the owner may command; until its authority arrives it has nothing to report.
                if (IsMine) { if (hasAuthority || isServer) CmdUpdateTransform(p, heading); }
                else if (isServer && !isLocalPlayer && NetID == -1) RpcUpdateTransform(p, heading);
            }
            timeTmpsending = now;
        }
        if (networked && !((IsMine || NetID == -1) && (isServer || NetID != -1))) Follow(now);

        float dt = Time.deltaTime;
        Vector3 position = transform.position;
        if (dt > 0f) MoveVelocity = Vector3.Lerp(MoveVelocity, (position - previousPosition) / dt, Mathf.Clamp01(dt * 30f));
        previousPosition = position;
        MoveVelocity.Y = 0f;

        if (transform.parent != null)
        {
            MoveVelocity = Vector3.Zero;
            PlayMoveAnimation(0f);
        }
        else if (Motor == null || Motor.IsGrounded())
        {
            PlayMoveAnimation(MoveVelocity.magnitude);
        }
    }

    /// <summary>Replays the movement between the last two reports over the interval measured between them.</summary>
    void Follow(float now)
    {
        // Two reports in one frame measure no interval: the latest is where the body belongs now.
        float f = latencyTime > 0f ? Mathf.Clamp01((now - timeLastTrip) / latencyTime) : 1f;
        if (transform.parent == null)
        {
            positionInterpolate = Vector3.Lerp(positionLate, positionSync, f);
            transform.position = Vector3.Lerp(transform.position, positionInterpolate, FollowEase);
        }
        Quaternion current = transform.rotation;
        Vector3 e = current.eulerAngles;
        rotationInterpolate = Quaternion.Lerp(current, Quaternion.Euler(e.X, rotationYSync, e.Z), f);
        transform.rotation = rotationInterpolate;
    }

    [NetworkChannel(NetworkChannel.Sequenced)]
    public void CmdUpdateTransform(Vector3 position, float rotationY)
    {
        if (Networked && SendCommand(nameof(CmdUpdateTransform), position, rotationY)) return;
        RpcUpdateTransform(position, rotationY);
    }

    [NetworkChannel(NetworkChannel.Sequenced)]
    public void RpcUpdateTransform(Vector3 newposition, float rotationY)
    {
        if (Networked && SendRpc(nameof(RpcUpdateTransform), newposition, rotationY) && !ServerAlone) return;
        float now = Time.time;
        positionLate = positionLastTrip;
        positionSync = newposition;
        rotationYSync = rotationY;
        latencyTime = now - timeLastTrip;
        timeLastTrip = now;
        positionLastTrip = newposition;
        positionInterpolate = transform.position;
        rotationInterpolate = transform.rotation;
    }
}
