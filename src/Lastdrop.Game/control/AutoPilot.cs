namespace Lastdrop.Game;

/// <summary>
/// A simple driver for the local player's character, for demos and soak runs: it walks from
/// point to point inside <see cref="boundsMin"/>–<see cref="boundsMax"/> (x and z), turning and
/// glancing around through the look input, and now and then sprints, jumps, changes stance,
/// interacts and pulls the trigger, all through the character's <see cref="FPSController"/>
/// as a player's input would. It fights too: it walks up to items it sees close by and takes
/// them, holds a gun once it carries one, and turns on characters it sees in range, firing in
/// bursts and reloading when the gun runs dry; armed, it turns to shots and steps it hears but
/// can't see. While it flies, the keyboard and touch readers
/// leave the character alone.
/// </summary>
public sealed class AutoPilot : Behaviour
{
    /// <summary>The area to stay in (x, z); points are picked at least <see cref="margin"/> inside it.</summary>
    public Vector2 boundsMin = new(-50f, -50f);
    public Vector2 boundsMax = new(50f, 50f);
    public float margin = 3f;
    /// <summary>How far the next point lies from the current position.</summary>
    public float minLeg = 6f;
    public float maxLeg = 30f;
    /// <summary>A point this close (on the ground plane) counts as reached.</summary>
    public float reach = 1.5f;
    /// <summary>Fastest turn, degrees a second.</summary>
    public float turnRate = 160f;
    /// <summary>A leg that makes less than this much progress in <see cref="stuckTime"/> is given up.</summary>
    public float stuckTime = 4f;
    /// <summary>The point being walked to.</summary>
    public Vector3 target;
    public bool hasTarget;
    /// <summary>Farthest a character is fought (never beyond the gun's own reach).</summary>
    public float fightRange = 60f;
    /// <summary>Half the angle of the view in which characters and items are noticed, degrees.</summary>
    public float noticeAngle = 80f;
    /// <summary>Farthest an item is gone for.</summary>
    public float lootRange = 8f;
    /// <summary>An armed pilot with nobody in sight walks towards others this close.</summary>
    public float huntRange = 150f;
    /// <summary>Height of a character's body centre over its feet, where shots go.</summary>
    public float bodyHeight = 1.1f;
    /// <summary>Fastest turn while fighting, degrees a second.</summary>
    public float fightTurnRate = 300f;
    /// <summary>The character being fought, or null.</summary>
    public CharacterSystem? foe;
    /// <summary>The item being gone for, or null.</summary>
    public ItemData? loot;

    FPSController? fps;
    CharacterSystem? character;
    CharacterInventory? inventory;
    float nextJump, nextStance, nextGlance, nextUse, fireUntil, nextFire, sprintUntil;
    float repickAt = float.PositiveInfinity;
    readonly Queue<Vector3> route = new();
    float nextLook, nextArm, nextReload, burstUntil, pauseUntil, lootSince, nextTake, heardUntil, heardTime;
    Vector3 heardAt;
    // Items that would not come (a full bag, out of reach): left alone from then on.
    readonly HashSet<ItemData> given = new();
    ItemData? lootFor;
    float glancePitch, glanceYaw;
    float progressAt;
    float bestDistance;

    /// <summary>Whether an enabled autopilot drives <paramref name="character"/>.</summary>
    public static bool IsFlying(CharacterSystem character)
    {
        AutoPilot? pilot = character.GetComponent<AutoPilot>();
        return pilot != null && pilot.isActiveAndEnabled;
    }

    protected override void Start()
    {
        fps = GetComponent<FPSController>();
        character = GetComponent<CharacterSystem>();
        inventory = GetComponent<CharacterInventory>();
        float now = Time.time;
        nextJump = now + Rand.Range(3f, 8f);
        nextStance = now + Rand.Range(10f, 20f);
        nextGlance = now + Rand.Range(1f, 3f);
        nextUse = now + Rand.Range(5f, 12f);
        nextFire = now + Rand.Range(4f, 10f);
    }

    /// <summary>Stay inside the box of <paramref name="min"/>–<paramref name="max"/> (x and z).</summary>
    public void SetBounds(Vector2 min, Vector2 max)
    {
        boundsMin = Vector2.Min(min, max);
        boundsMax = Vector2.Max(min, max);
        hasTarget = false;
    }

    protected override void Update()
    {
        if (fps == null || character == null || !character.IsMine || !character.IsAlive) return;
        float now = Time.time;
        float dt = Time.deltaTime;
        Vector3 pos = transform.position;
        if (InTheAir(pos)) return;
        FollowZone();

        if (now >= nextLook)
        {
            nextLook = now + 0.25f;
            Look(pos);
        }
        if (now >= nextArm)
        {
            nextArm = now + 1f;
            TakeGun();
        }
        if (foe != null && Armed(out _))
        {
            Fight(now, dt);
            return;
        }
        if (loot != null && GoForLoot(pos, now, dt)) return;
        if (now < heardUntil && Armed(out _))
        {
            // Something unseen nearby: stop and turn to it, as a player does.
            AimAt(heardAt, fightTurnRate, dt);
            fps.MoveCommand(Vector3.Zero, false);
            fps.Trigger1(false);
            fps.Checking();
            return;
        }

        if (!hasTarget || Flat(target - pos).Length() <= reach || !Inside(pos, 0f) && !Inside(target, margin) || now >= repickAt) PickTarget(pos, now);
        float distance = Flat(target - pos).Length();
        if (distance < bestDistance - 0.5f)
        {
            bestDistance = distance;
            progressAt = now;
        }
        else if (now - progressAt > stuckTime)
        {
            route.Clear();
            PickTarget(pos, now);
            distance = Flat(target - pos).Length();
        }

        // Turn toward the point, plus a glance to the side now and then.
        if (now >= nextGlance)
        {
            nextGlance = now + Rand.Range(2f, 5f);
            glanceYaw = Rand.Range(-25f, 25f);
            glancePitch = Rand.Range(-15f, 20f);
        }
        Vector3 to = Flat(target - pos);
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg + glanceYaw;
        float yawError = Mathf.DeltaAngle(transform.eulerAngles.Y, wantYaw);
        float pitchError = glancePitch - fps.rotationY;
        float maxStep = turnRate * dt;
        float yawStep = Math.Clamp(yawError, -maxStep, maxStep);
        float pitchStep = Math.Clamp(pitchError, -maxStep, maxStep) * 0.5f;
        float perUnitX = MathF.Max(1e-3f, fps.sensitivityX * fps.sensitivityXMult);
        float perUnitY = MathF.Max(1e-3f, fps.sensitivityY * fps.sensitivityYMult);
        fps.Aim(new Vector2(yawStep / perUnitX, pitchStep / perUnitY));

        // Walk while roughly facing the point; slow down for sharp turns and near the point.
        float facing = Mathf.Clamp01(1f - (MathF.Abs(Mathf.DeltaAngle(transform.eulerAngles.Y, wantYaw - glanceYaw)) - 20f) / 70f);
        float forward = facing * Mathf.Clamp01(distance / 2f + 0.3f);
        bool jump = false;
        if (now >= nextJump)
        {
            nextJump = now + Rand.Range(4f, 10f);
            jump = character.MovementIndex == 0;
        }
        if (now >= sprintUntil + 6f && Rand.value < dt * 0.1f) sprintUntil = now + Rand.Range(2f, 5f);
        fps.Sprint(now < sprintUntil && character.MovementIndex == 0);
        fps.MoveCommand(new Vector3(0f, 0f, forward), jump);

        if (now >= nextStance)
        {
            // Stand → crouch → lie → stand: short spells low, longer upright.
            fps.Sit();
            nextStance = now + (character.MovementIndex == 0 ? Rand.Range(2f, 5f) : Rand.Range(12f, 25f));
        }
        if (now >= nextUse)
        {
            nextUse = now + Rand.Range(5f, 12f);
            fps.Interactive();
        }
        if (now >= nextFire)
        {
            nextFire = now + Rand.Range(6f, 14f);
            fireUntil = now + Rand.Range(0.2f, 1f);
        }
        // A gun is fired at characters only; anything else gets a pull now and then.
        fps.Trigger1(now < fireUntil && !Armed(out _));
        fps.Checking();
    }

    // ---- the match: the aircraft and the zone ----

    CharacterDriver? driver;
    CharacterSkyDriving? sky;
    readonly JumpChoice jump = new(10f, 70f);
    int zoneStage = -1;
    Vector3 zoneCentre;

    /// <summary>
    /// In the aircraft it jumps near the middle of the safe circle (each pilot at its own
    /// distance, so they spread), or as soon as the aircraft starts to leave it behind; falling,
    /// it leaves the controls alone. True while either lasts.
    /// </summary>
    bool InTheAir(Vector3 pos)
    {
        driver ??= GetComponent<CharacterDriver>();
        if (driver is { CurrentVehicle: { NeedParachute: true } plane })
        {
            if (Varnix.NetworkGameplay is not { } match) return true;
            if (jump.Now(plane.transform.position, match.CentreArea)) fps!.OutVehicle();
            return true;
        }
        sky ??= character!.GetComponent<CharacterSkyDriving>();
        if (sky is not { Falling: true }) return false;
        // Hands off while falling: no walk or sprint held over from the ground.
        fps!.Sprint(false);
        fps.MoveCommand(Vector3.Zero, false);
        return true;
    }

    /// <summary>Once the zone shows, the walk stays inside the safe circle.</summary>
    void FollowZone()
    {
        if (Varnix.NetworkGameplay is not { IsBattleStart: true, currentArea: > 0 } match) return;
        if (match.currentArea == zoneStage && match.CentreArea == zoneCentre) return;
        zoneStage = match.currentArea;
        zoneCentre = match.CentreArea;
        float half = MathF.Max(2f, match.Radius * 0.6f);
        var c = new Vector2(zoneCentre.X, zoneCentre.Z);
        SetBounds(c - new Vector2(half), c + new Vector2(half));
        route.Clear();
    }

    // ---- fighting and looting ----

    /// <summary>Where the character's shots start: the view's ray pointer, else head height.</summary>
    Transform? Pointer => fps != null && fps.PlayerView != null && fps.PlayerView.FPSCamera != null ? fps.PlayerView.FPSCamera.RayPointer : null;

    Vector3 Eye => Pointer is { } p ? p.position : transform.position + new Vector3(0f, 1.6f, 0f);

    /// <summary>
    /// Whether the hands hold something to fight with: a gun, or any other item that isn't the
    /// database's equipment (those are tools: placing, throwing, using).
    /// </summary>
    bool Armed(out float reach)
    {
        IFPSItem? held = fps != null ? fps.FPSItem() : null;
        reach = fightRange;
        if (held is FPSWeaponEquipment gun)
        {
            reach = Math.Min(fightRange, gun.Distance);
            return true;
        }
        return held != null && held is not FPSItemEquipment;
    }

    /// <summary>Looks around: the nearest character in sight and range to fight, else the nearest item in sight to take.</summary>
    void Look(Vector3 pos)
    {
        bool armed = Armed(out float reach);
        CharacterSystem? was = foe;
        foe = ChooseFoe(reach);
        if (armed && foe != null && foe != was && character != null)
            Debug.Log($"Autopilot: {LogText.Escape(character.UserName)} takes on {LogText.Escape(foe.UserName)} at {Vector3.Distance(pos, foe.transform.position):0} m");
        if (foe == null) Listen();
        if (loot == null || given.Contains(loot)) loot = null;
        if (foe == null && loot == null) loot = ChooseLoot(pos);
        if (loot != lootFor)
        {
            lootFor = loot;
            lootSince = Time.time;
        }
    }

    /// <summary>The newest shot or step the heads-up display would point at: where to turn next.</summary>
    void Listen()
    {
        if (world.GetService<SoundCues>() is not { } board) return;
        IReadOnlyList<SoundCues.Cue> cues = board.All;
        if (cues.Count == 0 || cues[^1].time <= heardTime) return;
        SoundCues.Cue cue = cues[^1];
        heardTime = cue.time;
        heardAt = cue.position + new Vector3(0f, bodyHeight, 0f);
        heardUntil = Time.time + 1.5f;
    }

    /// <summary>The nearest living character (of no team shared with this one) within reach, in front and in plain sight.</summary>
    public CharacterSystem? ChooseFoe(float reach)
    {
        if (character == null) return null;
        Vector3 eye = Eye;
        CharacterSystem? best = null;
        float bestDistance = float.MaxValue;
        foreach (CharacterSystem other in FindObjectsOfType<CharacterSystem>())
        {
            if (other == character || !other.IsAlive || !other.isActiveAndEnabled) continue;
            if (character.Team != 0 && other.Team == character.Team) continue;
            Vector3 body = other.transform.position + new Vector3(0f, bodyHeight, 0f);
            float distance = Vector3.Distance(eye, body);
            // The one being fought stays chosen unless another is much nearer.
            if (other == foe) distance *= 0.7f;
            if (distance > reach || distance >= bestDistance) continue;
            if (!Noticed(body - eye) || !SightLine.Clear(eye, body, transform, other.transform)) continue;
            best = other;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>The nearest item lying within <see cref="lootRange"/>, in front and in plain sight.</summary>
    public ItemData? ChooseLoot(Vector3 pos)
    {
        Vector3 eye = Eye;
        ItemData? best = null;
        float bestDistance = float.MaxValue;
        Doorway[] houses = FindObjectsOfType<Doorway>();
        Doorway? here = Doorway.Around(pos, houses);
        foreach (ItemData item in FindObjectsOfType<ItemData>())
        {
            if (given.Contains(item) || item.GetComponentInParent<CharacterSystem>() != null) continue;
            Vector3 at = item.transform.position;
            // Seen through a door or window: the walk there goes round by the door (PickTarget).
            if (Doorway.Around(at, houses) != here) continue;
            // Another floor of a house is not close by.
            if (MathF.Abs(at.Y - pos.Y) > 2f) continue;
            float distance = Flat(at - pos).Length();
            if (distance > lootRange || distance >= bestDistance) continue;
            if (!Noticed(at - eye) || !SightLine.Clear(eye, at, transform, item.transform)) continue;
            best = item;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>
    /// Where one of the items lying within two legs' walk is, picked at random, a gun more often
    /// than not when there is one (that is what an unarmed pilot is after); null when there is none.
    /// </summary>
    Vector3? LootNear(Vector3 pos)
    {
        Vector3? pick = null, gun = null;
        int seen = 0, guns = 0;
        foreach (ItemData item in FindObjectsOfType<ItemData>())
        {
            if (given.Contains(item) || item.GetComponentInParent<CharacterSystem>() != null) continue;
            Vector3 at = item.transform.position;
            if (Flat(at - pos).Length() > maxLeg * 2f || !Inside(at, 0f)) continue;
            // One of the candidates, each as likely as the others.
            if (Rand.Range(0, ++seen) == 0) pick = at;
            if (item.ItemFPS != null && item.ItemFPS.GetComponent<FPSWeaponEquipment>() != null && Rand.Range(0, ++guns) == 0) gun = at;
        }
        return gun is { } g && Rand.value < 0.75f ? g : pick;
    }

    /// <summary>Where the nearest other living character within <see cref="huntRange"/> stands; null when there is none.</summary>
    Vector3? Quarry(Vector3 pos)
    {
        Vector3? best = null;
        float bestDistance = huntRange;
        foreach (CharacterSystem other in FindObjectsOfType<CharacterSystem>())
        {
            if (other == character || !other.IsAlive || !other.isActiveAndEnabled) continue;
            if (character != null && character.Team != 0 && other.Team == character.Team) continue;
            float distance = Flat(other.transform.position - pos).Length();
            if (distance >= bestDistance) continue;
            best = other.transform.position;
            bestDistance = distance;
        }
        return best;
    }

    bool Noticed(Vector3 direction)
    {
        Vector3 flat = Flat(direction);
        if (flat.LengthSquared() < 1e-4f) return true;
        return Vector3.Angle(Flat(transform.forward), flat) <= noticeAngle;
    }

    /// <summary>Takes the first gun the bag holds into the hands, preferring one with cartridges loaded.</summary>
    void TakeGun()
    {
        if (inventory == null || Armed(out _)) return;
        ItemCollector? pick = null;
        foreach (ItemCollector c in inventory.Items)
        {
            if (c.Item?.FPSTemplate is not FPSWeaponEquipment gun) continue;
            int loaded = c.NumTag >= 0 ? c.NumTag : gun.Ammo;
            if (loaded > 0)
            {
                pick = c;
                break;
            }
            pick ??= c;
        }
        // Already in the hands as far as the bag knows: taking it again would only redraw it.
        if (pick == null || ReferenceEquals(inventory.collectorAttachedTemp, pick) && inventory.FPSEquipment != null) return;
        inventory.ToggleUseEquipped(pick);
        Debug.Log($"Autopilot: {LogText.Escape(character?.UserName)} takes {LogText.Escape(pick.Item?.ItemName)} into the hands");
    }

    /// <summary>Turns the view toward <paramref name="point"/> at most <paramref name="rate"/> degrees a second; the angle still off, degrees.</summary>
    float AimAt(Vector3 point, float rate, float dt)
    {
        Vector3 eye = Eye;
        Vector3 to = point - eye;
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float wantPitch = MathF.Atan2(to.Y, Flat(to).Length()) * Mathf.Rad2Deg;
        float yawError = Mathf.DeltaAngle(transform.eulerAngles.Y, wantYaw);
        float pitchError = wantPitch - fps!.rotationY;
        float maxStep = rate * dt;
        float perUnitX = MathF.Max(1e-3f, fps.sensitivityX * fps.sensitivityXMult);
        float perUnitY = MathF.Max(1e-3f, fps.sensitivityY * fps.sensitivityYMult);
        fps.Aim(new Vector2(Math.Clamp(yawError, -maxStep, maxStep) / perUnitX, Math.Clamp(pitchError, -maxStep, maxStep) / perUnitY));
        Vector3 looking = Pointer is { } p ? p.forward : transform.forward;
        return Vector3.Angle(looking, to);
    }

    void Fight(float now, float dt)
    {
        CharacterSystem target = foe!;
        Vector3 body = target.transform.position + new Vector3(0f, bodyHeight, 0f);
        float off = AimAt(body, fightTurnRate, dt);
        // Stand and shoot; a crouch or lie from the walk stays as it was.
        fps!.Sprint(false);
        fps.MoveCommand(Vector3.Zero, false);
        if (fps.FPSItem() is FPSWeaponEquipment { Ammo: < 1 } && now >= nextReload)
        {
            nextReload = now + 2f;
            fps.Trigger1(false);
            fps.Reload();
            return;
        }
        // On target: within a couple of degrees, or within the body's width far off.
        float tolerance = MathF.Max(2f, MathF.Atan2(0.35f, Vector3.Distance(Eye, body)) * Mathf.Rad2Deg);
        if (now >= pauseUntil && now >= burstUntil && off <= tolerance)
        {
            burstUntil = now + Rand.Range(0.25f, 0.7f);
            pauseUntil = burstUntil + Rand.Range(0.2f, 0.5f);
        }
        fps.Trigger1(now < burstUntil && off <= tolerance * 3f);
        fps.Checking();
    }

    /// <summary>Walks up to the chosen item and takes it with the use key; false once there is nothing to go for.</summary>
    bool GoForLoot(Vector3 pos, float now, float dt)
    {
        ItemData item = loot!;
        fps!.Trigger1(false);
        if (now - lootSince > 8f)
        {
            // It would not come: a full bag, a shelf out of reach.
            given.Add(item);
            loot = null;
            return false;
        }
        Vector3 at = item.transform.position;
        float distance = Flat(at - pos).Length();
        bool close = Vector3.Distance(Eye, at) < FPSRayActive.InteractionLength - 0.4f;
        float off = AimAt(close ? at : new Vector3(at.X, Eye.Y, at.Z), close ? fightTurnRate : turnRate, dt);
        float forward = close ? 0f : Mathf.Clamp01(1f - (off - 20f) / 70f) * Mathf.Clamp01(distance / 2f + 0.3f);
        fps!.Sprint(false);
        fps.MoveCommand(new Vector3(0f, 0f, forward), false);
        if (close && off < 6f && now >= nextTake)
        {
            nextTake = now + 0.5f;
            fps.Interactive();
        }
        fps.Checking();
        return true;
    }

    /// <summary>Character heights differ; the pilot steers on the ground plane.</summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    bool Inside(Vector3 p, float inset)
        => p.X >= boundsMin.X + inset && p.X <= boundsMax.X - inset && p.Z >= boundsMin.Y + inset && p.Z <= boundsMax.Y - inset;

    void PickTarget(Vector3 pos, float now)
    {
        repickAt = float.PositiveInfinity;
        if (route.Count > 0)
        {
            // On the way round by a door: the next point of it.
            GoTo(route.Dequeue(), pos, now);
            return;
        }
        Vector2 lo = boundsMin + new Vector2(margin), hi = boundsMax - new Vector2(margin);
        if (lo.X > hi.X) lo.X = hi.X = (boundsMin.X + boundsMax.X) * 0.5f;
        if (lo.Y > hi.Y) lo.Y = hi.Y = (boundsMin.Y + boundsMax.Y) * 0.5f;
        Vector2 at;
        if (!Inside(pos, margin))
        {
            // Outside the safe area: head back in, toward the middle.
            at = Vector2.Lerp(new Vector2(pos.X, pos.Z), (lo + hi) * 0.5f, 0.5f);
        }
        else if (!Armed(out _) && Rand.value < 0.6f && LootNear(pos) is { } wanted)
        {
            // Unarmed, it heads where things lie, as a player goes to the houses.
            at = new Vector2(wanted.X, wanted.Z);
        }
        else if (Armed(out _) && Rand.value < 0.7f && Quarry(pos) is { } prey)
        {
            // Armed, it goes where the others are, so a soak run fights instead of touring the
            // map; the point is picked again soon, as the other moves on.
            at = new Vector2(prey.X, prey.Z);
            repickAt = now + 3f;
        }
        else
        {
            float angle = Rand.Range(0f, 360f) * Mathf.Deg2Rad;
            float leg = Rand.Range(minLeg, maxLeg);
            at = new Vector2(pos.X + MathF.Sin(angle) * leg, pos.Z + MathF.Cos(angle) * leg);
        }
        at = Vector2.Clamp(at, lo, hi);
        GoTo(Approach(pos, new Vector3(at.X, pos.Y, at.Y)), pos, now);
    }

    void GoTo(Vector3 point, Vector3 pos, float now)
    {
        target = new Vector3(point.X, pos.Y, point.Z);
        hasTarget = true;
        bestDistance = Flat(target - pos).Length();
        progressAt = now;
    }

    /// <summary>
    /// The first point on the way to <paramref name="goal"/>: the goal itself, or, when one of the
    /// two is inside a building and the other is not, the door (the rest goes into <see cref="route"/>).
    /// </summary>
    Vector3 Approach(Vector3 pos, Vector3 goal)
    {
        route.Clear();
        Doorway? from = Doorway.Around(pos), to = Doorway.Around(goal);
        if (from == to) return goal;
        var points = new List<Vector3>(5);
        if (from != null)
        {
            points.Add(from.Inside);
            points.Add(from.Outside);
            // Out of the door and round the building, the other way about.
            int corners = points.Count;
            from.Round(to != null ? to.Outside : goal, points);
            points.Reverse(corners, points.Count - corners);
        }
        if (to != null)
        {
            to.Round(points.Count > 0 ? points[^1] : pos, points);
            points.Add(to.Outside);
            points.Add(to.Inside);
        }
        points.Add(goal);
        // A hunt's point is picked again soon; a way round by a door is walked to its end.
        repickAt = float.PositiveInfinity;
        for (int i = 1; i < points.Count; i++) route.Enqueue(points[i]);
        return points[0];
    }

    /// <summary>
    /// The play area of the loaded level: the terrain less its outer <paramref name="rim"/>, else
    /// the spawn markers' spread with room around them, else a square around <paramref name="around"/>.
    /// </summary>
    public static (Vector2 min, Vector2 max) LevelBounds(Vector3 around, float rim = 60f)
    {
        Terrain? terrain = EngineObject.FindObjectOfType<Terrain>();
        if (terrain != null && terrain.terrainData is { } data)
        {
            Vector3 o = terrain.transform.position;
            Vector3 size = data.size;
            var min = new Vector2(o.X + rim, o.Z + rim);
            var max = new Vector2(o.X + size.X - rim, o.Z + size.Z - rim);
            if (min.X < max.X && min.Y < max.Y) return (min, max);
        }
        PlayerSpawner[] spawners = EngineObject.FindObjectsOfType<PlayerSpawner>();
        if (spawners.Length > 0)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (PlayerSpawner s in spawners)
            {
                Vector3 p = s.transform.position;
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
            return (min - new Vector2(30f), max + new Vector2(30f));
        }
        var c = new Vector2(around.X, around.Z);
        return (c - new Vector2(50f), c + new Vector2(50f));
    }
}
