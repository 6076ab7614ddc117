namespace Lastdrop.Game;

/// <summary>
/// The arcs around the crosshair that point at sounds the player can't see (<see cref="SoundCues"/>):
/// a thin red arc for a shot, a wide yellow one for an explosion, a short pale one for a step, each
/// fading out as the sound gets old and fainter the farther it was. Pooled marks, newest first.
/// </summary>
public sealed class SoundCueMarks : Behaviour
{
    /// <summary>Ring images centred on the crosshair, one per mark shown at once.</summary>
    public List<Image> Marks = new();
    /// <summary>A dark ring under each mark (same index), so it reads on bright ground too.</summary>
    public List<Image> Shadows = new();

    /// <summary>Radius, ring thickness, arc length in degrees and colour of each kind's mark.</summary>
    public readonly record struct Look(float radius, float thickness, float arc, Color color);

    public static Look LookOf(SoundCueKind kind) => kind switch
    {
        SoundCueKind.Explosion => new Look(92f, 12f, 70f, new Color(1f, 0.78f, 0.2f)),
        SoundCueKind.Shot => new Look(70f, 6f, 36f, new Color(1f, 0.32f, 0.22f)),
        _ => new Look(52f, 5f, 24f, new Color(0.85f, 0.93f, 1f)),
    };

    protected override void LateUpdate()
    {
        int used = 0;
        SoundCues? board = world.GetService<SoundCues>();
        Camera? cam = Camera.main;
        if (board != null && cam != null)
        {
            float now = Time.time;
            board.Forget(now);
            Transform eye = cam.transform;
            IReadOnlyList<SoundCues.Cue> cues = board.All;
            for (int i = cues.Count - 1; i >= 0 && used < Marks.Count; i--)
            {
                SoundCues.Cue cue = cues[i];
                float opacity = SoundCues.Opacity(cue, now);
                if (opacity <= 0f) continue;
                bool off = SoundCues.OffScreenBearing(eye.position, eye.rotation, cam.fieldOfView, cam.aspect, cue.position, out float bearing);
                if (!off && !cue.hidden) continue;
                if (!off)
                {
                    // On screen behind a wall: point the way it lies on the ground.
                    Vector3 flat = Quaternion.Euler(0f, -eye.eulerAngles.Y, 0f) * (cue.position - eye.position);
                    bearing = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
                }
                Look look = LookOf(cue.kind);
                if (used < Shadows.Count)
                    Show(Shadows[used], new Look(look.radius + 1.5f, look.thickness + 3f, look.arc + 4f, new Color(0f, 0f, 0f, 0.5f)), bearing, opacity);
                Show(Marks[used++], look, bearing, opacity);
            }
        }
        for (int i = used; i < Marks.Count; i++)
        {
            Hide(Marks[i]);
            if (i < Shadows.Count) Hide(Shadows[i]);
        }
    }

    static void Hide(Image mark)
    {
        if (mark != null && mark.gameObject.activeSelf) mark.gameObject.SetActive(false);
    }

    static void Show(Image mark, Look look, float bearing, float opacity)
    {
        if (mark == null) return;
        if (!mark.gameObject.activeSelf) mark.gameObject.SetActive(true);
        mark.rectTransform.sizeDelta = new Vector2(look.radius * 2f, look.radius * 2f);
        mark.ringThickness = look.thickness;
        mark.fillAmount = look.arc / 360f;
        mark.color = look.color.WithAlpha(look.color.a * opacity);
        // The ring's arc starts straight up and runs clockwise; turned so it centres on the bearing.
        mark.transform.localEulerAngles = new Vector3(0f, 0f, look.arc * 0.5f - bearing);
    }
}
