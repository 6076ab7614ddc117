namespace Lastdrop.Game;

/// <summary>What made a sound the heads-up display can point at.</summary>
public enum SoundCueKind : byte
{
    Shot,
    Explosion,
    Step,
}

/// <summary>
/// Sounds of others the local player may not see: gunshots, explosions, footsteps. Code that makes
/// such a sound calls <see cref="Report"/>; the board keeps the last ones for
/// <see cref="FadeTime"/> seconds and the display (<see cref="SoundCueMarks"/>) points at those
/// off screen or hidden behind something, from where the player looks now.
/// One board per world, made with the first sound a local player hears.
/// </summary>
public sealed class SoundCues
{
    public const float FadeTime = 1.5f;
    /// <summary>Marks kept at once; the oldest make way.</summary>
    public const int MaxCues = 24;

    public readonly record struct Cue(Vector3 position, SoundCueKind kind, float time, float strength, bool hidden);

    readonly List<Cue> cues = new(MaxCues);

    /// <summary>The cues, oldest first (faded ones stay until <see cref="Forget"/>).</summary>
    public IReadOnlyList<Cue> All => cues;

    /// <summary>How far each kind carries, in units.</summary>
    public static float HearingRange(SoundCueKind kind) => kind switch
    {
        SoundCueKind.Explosion => 150f,
        SoundCueKind.Shot => 90f,
        _ => 20f,
    };

    /// <summary>
    /// A sound at <paramref name="position"/> made by <paramref name="source"/> (null for none) in
    /// <paramref name="world"/>. Ignored on a peer with no living local character, with the option
    /// off, for the player's own sounds, beyond hearing range and when seen on screen.
    /// </summary>
    public static void Report(World world, Vector3 position, SoundCueKind kind, GameObject? source)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!IsFinite(position)) return;
        using var scope = world.Enter();
        CharacterSystem? me = Varnix.playerManager?.PlayingCharacter;
        if (me == null || !me.IsAlive) return;
        if (source != null && source.transform.root == me.transform.root) return;
        SettingsKeeper? settings = Varnix.gameManager?.GetComponent<SettingsKeeper>();
        if (settings != null && !settings.Current.soundCues) return;
        Camera? cam = Camera.main;
        Vector3 ear = cam != null ? cam.transform.position : me.transform.position;
        float range = HearingRange(kind);
        float distance = Vector3.Distance(ear, position);
        if (distance > range) return;
        // Seen on screen but behind a wall still counts as unseen.
        bool hidden = !SightLine.Clear(ear, position, me.transform, source != null ? source.transform : null);
        // One the player saw happen needs no mark, even if they turn away while it would fade.
        if (!hidden && cam != null && !OffScreenBearing(ear, cam.transform.rotation, cam.fieldOfView, cam.aspect, position, out _)) return;
        SoundCues board = world.GetService<SoundCues>() ?? new SoundCues();
        world.SetService(board);
        board.Add(new Cue(position, kind, world.Time.time, 1f - distance / range, hidden));
    }

    public void Add(Cue cue)
    {
        if (cues.Count >= MaxCues) cues.RemoveAt(0);
        cues.Add(cue);
    }

    /// <summary>Drops the cues faded by <paramref name="now"/>.</summary>
    public void Forget(float now) => cues.RemoveAll(c => now - c.time >= FadeTime);

    /// <summary>How visible a cue's mark is at <paramref name="now"/>: its strength, fading to nothing over <see cref="FadeTime"/>.</summary>
    public static float Opacity(in Cue cue, float now)
    {
        float age = now - cue.time;
        if (age < 0f || age >= FadeTime) return 0f;
        // A far sound still shows, fainter.
        return (1f - age / FadeTime) * (0.35f + 0.65f * Math.Clamp(cue.strength, 0f, 1f));
    }

    /// <summary>
    /// Where around the crosshair a sound at <paramref name="source"/> lies for an eye at
    /// <paramref name="eye"/> looking along <paramref name="view"/> with a vertical field of view
    /// of <paramref name="fieldOfView"/> degrees and <paramref name="aspect"/> width over height:
    /// false when it is on screen; else <paramref name="bearing"/> in degrees clockwise from
    /// straight ahead (90 right, 180 behind, 270 left), on the ground plane.
    /// </summary>
    public static bool OffScreenBearing(Vector3 eye, Quaternion view, float fieldOfView, float aspect, Vector3 source, out float bearing)
    {
        bearing = 0f;
        Vector3 local = Quaternion.Inverse(view) * (source - eye);
        if (local.Z > 0.05f)
        {
            float tanY = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float tanX = tanY * aspect;
            if (MathF.Abs(local.X) <= local.Z * tanX && MathF.Abs(local.Y) <= local.Z * tanY) return false;
        }
        // The heading on the ground plane, whatever the pitch of the view.
        float yaw = view.eulerAngles.Y;
        Vector3 flat = Quaternion.Euler(0f, -yaw, 0f) * (source - eye);
        float degrees = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
        bearing = degrees < 0f ? degrees + 360f : degrees;
        return true;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
