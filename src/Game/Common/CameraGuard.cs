/// <summary>
/// Keeps a virtual camera's eye out of the city and its view of the subject clear. The subject is the
/// camera's look target, a spot given by <see cref="Frame"/>, or (with <see cref="holdFocus"/>) where
/// the look target was when it was let go. When a wall or roof stands between the subject and the eye
/// the camera comes in along that line to the nearest clear spot, or, when that is too close, swings
/// round (up first) to a clear side; when the way clears it eases back out. Coming in is immediate
/// where it must be (never a frame inside a wall) and eased where the subject's motion shows a wall
/// coming; going out and swinging round are always eased, so the view never jumps back and forth.
/// Optionally the lens follows the distance so the subject fills a set share of the screen's shorter side.
/// </summary>
public class CameraGuard : VirtualCameraExtension
{
    /// <summary>
    /// The eye's clearance from any solid, which also keeps the near plane's corners out of thin walls: at a
    /// near distance of 0.3 they lie under 0.5 from the eye up to a 75-degree lens (a punch included) at 16:9.
    /// </summary>
    public float radius = 0.6f;
    /// <summary>
    /// The eye keeps this many of the subject's radii (its renderers' bounds) from the subject's centre: closer,
    /// the item fills the picture, or the eye sits in a donut's hole, and nothing of the city shows.
    /// </summary>
    public float subjectClearance = 2f;
    /// <summary>A clear way shorter than this share of the wanted distance makes the camera look for another side.</summary>
    public float blockedShare = 0.6f;
    /// <summary>Clear this share of the way, the wanted line is taken back from a side the camera swung to.</summary>
    public float returnShare = 0.9f;
    /// <summary>Seconds over which the eye eases in before a wall the subject is moving towards, and back out.</summary>
    public float easeInTime = 0.12f;
    public float easeOutTime = 0.5f;
    /// <summary>Seconds over which the camera swings round to another side.</summary>
    public float swingTime = 0.25f;
    /// <summary>Units the eye may travel round the subject in one frame of a swing.</summary>
    public float maxSwingStep = 0.6f;
    /// <summary>How far ahead (seconds of the subject's motion) walls are looked for.</summary>
    public float lookAhead = 0.3f;
    /// <summary>After the look target is let go, keep facing where it was (and draw back by <see cref="releasePullBack"/>).</summary>
    public bool holdFocus;
    /// <summary>Factor the wanted distance grows to after the look target is let go, over <see cref="easeOutTime"/>.</summary>
    public float releasePullBack = 1f;
    /// <summary>When above 0, the lens follows the eye's distance so a subject of this radius fills <see cref="frameShare"/> of the screen's shorter side.</summary>
    public float frameRadius;
    public float frameShare = 0.3f;
    public float minFieldOfView = 12f;
    public float maxFieldOfView = 60f;

    /// <summary>Layers that may not stand between the eye and the subject, nor around the eye.</summary>
    public int solidMask = ~(1 << GameLayers.Debris | Physics.IgnoreRaycastLayer);

    /// <summary>
    /// What the eye keeps clear of: colliders that stay put (static or kinematic) and are not triggers.
    /// Moving pieces, the burst item's parts and obstacles the item passes through are not walls.
    /// </summary>
    public static readonly Func<Collider, bool> IsSolid = c => !c.isTrigger && c.attachedRigidbody is not { isKinematic: false };

    private Transform? lastTarget;
    private Vector3 lastFocus;
    private bool hasFocus;
    private bool hasSubject;
    private Vector3 subject;
    private float shareFrom;
    private float shareTo;
    private float pushSeconds;
    private float framedFor;
    private bool restart = true;
    private Vector3 direction;
    private float distance;
    private float pullBack = 1f;
    private Vector3? side;
    private float subjectRadius;
    /// <summary>How near the eye may come to the subject this frame, within the wanted distance.</summary>
    private float nearest;

    /// <summary>
    /// Frames <paramref name="spot"/> from where the camera is set, as a new shot: the subject's share of
    /// the screen's height goes from <paramref name="share"/> to <paramref name="endShare"/> over
    /// <paramref name="seconds"/> (a slow push-in), or stays when they are equal.
    /// </summary>
    public void Frame(Vector3 spot, float share, float endShare, float seconds)
    {
        hasSubject = true;
        subject = spot;
        shareFrom = share;
        shareTo = endShare;
        pushSeconds = seconds;
        framedFor = 0f;
        restart = true;
    }

    /// <summary>The spot the camera keeps in view now, if it has one.</summary>
    public Vector3? Focus => hasFocus || hasSubject ? lastFocus : null;

    protected override void PostPipeline(VirtualCamera camera, ref CameraPose pose, float deltaTime, bool continued)
    {
        var look = camera.LookAt;
        Vector3 focus;
        if (look is not null && look.gameObject.IsAlive())
        {
            focus = look.position;
            if (lastTarget != look)
            {
                restart = true;
                subjectRadius = RadiusOf(look);
            }
            lastTarget = look;
            pullBack = 1f;
        }
        else if (hasSubject) focus = subject;
        else if (holdFocus && hasFocus)
        {
            focus = lastFocus;
            pullBack += (releasePullBack - pullBack) * Ease(deltaTime, easeOutTime);
        }
        else return;

        var wanted = pose.Position - focus;
        var wantedDistance = wanted.Length() * pullBack;
        if (wantedDistance < 1e-3f) return;
        var wantedDirection = wanted / wanted.Length();
        var keptRadius = hasSubject && look is null ? frameRadius : subjectRadius;
        nearest = MathF.Min(keptRadius * subjectClearance, wantedDistance);

        if (!continued) restart = true;
        var velocity = hasFocus && !restart && deltaTime > 0f ? (focus - lastFocus) / deltaTime : Vector3.Zero;
        lastFocus = focus;
        hasFocus = true;

        // A side once taken is kept while it stays clear, and left only when the wanted line is clear
        // nearly all the way: deciding afresh every frame would swing the camera to and fro. Where the subject
        // will be counts too, so the swing starts before a wall comes between, not once the eye is pressed to it.
        var ahead = velocity == Vector3.Zero ? focus : Ahead(focus, velocity);
        float Clear(Vector3 dir) => ahead == focus
            ? ViewDistance(focus, dir, wantedDistance)
            : MathF.Min(ViewDistance(focus, dir, wantedDistance), ViewDistance(ahead, dir, wantedDistance));
        var wantedClear = Clear(wantedDirection);
        if (restart) side = null;
        if (side is null)
        {
            if (wantedClear < Blocked(wantedDistance)) side = ClearestSide(focus, wantedDirection, wantedDistance);
        }
        else if (wantedClear >= returnShare * wantedDistance) side = null;
        else if (Clear(side.Value) < Blocked(wantedDistance)) side = ClearestSide(focus, wantedDirection, wantedDistance);
        var chosen = side ?? wantedDirection;

        if (restart)
        {
            direction = chosen;
            distance = ClearDistance(focus, chosen, wantedDistance);
        }
        else
        {
            // Pressed close to the subject by a wall, the swing hurries (a slow one would hold the item filling the
            // picture), though never so fast that the eye leaps across the picture in one frame.
            var swing = distance < nearest ? swingTime * 0.5f : swingTime;
            var turnedTo = Vectors.Normalized(Vector3.Lerp(direction, chosen, Ease(deltaTime, swing)));
            if (turnedTo == Vector3.Zero) turnedTo = chosen;
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(direction, turnedTo), -1f, 1f));
            var most = maxSwingStep / MathF.Max(distance, 0.1f);
            direction = angle > most ? Vectors.Normalized(Vector3.Lerp(direction, turnedTo, most / angle)) : turnedTo;
            if (direction == Vector3.Zero) direction = chosen;
            var hard = ClearDistance(focus, direction, wantedDistance);
            var soft = ahead == focus ? hard : MathF.Min(hard, ClearDistance(ahead, direction, wantedDistance));
            // Only a wall in the way now brings the eye nearer the subject than its clearance, never one ahead.
            soft = MathF.Max(soft, MathF.Min(nearest, hard));
            // Eased either way, and never by more than a swing's step twice a frame: before a fast fall's next ledge the
            // eased share alone would leap.
            var eased = (soft - distance) * Ease(deltaTime, soft < distance ? easeInTime : easeOutTime);
            var outAgain = distance + Math.Clamp(eased, -2f * maxSwingStep, 2f * maxSwingStep);
            // Pressed nearer the subject than its clearance by a wall it has now passed (a fast fall goes by a ledge in a
            // few frames), the eye gets back out at once, up to a swing's step twice a frame: easing out from there
            // would hold the item filling the picture for half a second.
            if (soft > distance && distance < nearest) outAgain = MathF.Max(outAgain, MathF.Min(MathF.Min(soft, nearest), distance + 2f * maxSwingStep));
            distance = MathF.Min(outAgain, hard);
        }
        restart = false;

        var eye = focus + direction * distance;
        // A wall the casts could not see (one the subject touches, running along the way, or one a sweep grazed)
        // must not hold the eye either; it steps in by its clearance, not by a share, so it does not leap.
        for (var i = 0; i < 8 && distance > 0f && Physics.CheckSphere(eye, radius * 0.5f, solidMask, IsSolid); i++)
        {
            distance = MathF.Max(distance - radius, 0f);
            eye = focus + direction * distance;
        }

        var turned = Vector3.Dot(direction, wantedDirection) < 0.99999f;
        if (turned) pose.Rotation = Rotations.LookRotation(focus - eye, Vector3.Transform(Vector3.UnitY, pose.Rotation));
        pose.Position = eye;

        if (frameRadius > 0f)
        {
            framedFor += deltaTime;
            var share = pushSeconds > 0f ? shareFrom + (shareTo - shareFrom) * Mathf.Clamp01(framedFor / pushSeconds) : hasSubject ? shareFrom : frameShare;
            // The share is of the screen's shorter side: on a portrait screen the width is what runs out first.
            var aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
            var halfHeight = frameRadius / (share * MathF.Max(distance, 0.1f)) / MathF.Min(aspect, 1f);
            var fov = 2f * MathF.Atan(halfHeight) * (180f / MathF.PI);
            pose.FieldOfView = Math.Clamp(fov, minFieldOfView, maxFieldOfView);
        }
    }

    /// <summary>Where the subject will be in <see cref="lookAhead"/> seconds, short of whatever it will run into.</summary>
    private Vector3 Ahead(Vector3 focus, Vector3 velocity)
    {
        var speed = velocity.Length();
        var reach = speed * lookAhead;
        if (reach < 1e-3f) return focus;
        var dir = velocity / speed;
        // Stopped short by twice the clearance, so the eye's sphere cast from there does not start against that wall.
        if (Physics.Raycast(focus, dir, out var hit, reach, solidMask, IsSolid)) reach = MathF.Max(hit.distance - 2f * radius, 0f);
        return focus + dir * reach;
    }

    /// <summary>A clear way shorter than this makes the camera look for another side.</summary>
    private float Blocked(float wantedDistance) => MathF.Max(blockedShare * wantedDistance, nearest);

    /// <summary>Half the diagonal of the bounds of what is drawn of the subject; 0 when nothing is.</summary>
    private static float RadiusOf(Transform subject)
    {
        var radius = 0f;
        foreach (var r in subject.gameObject.GetComponentsInChildren<Renderer>())
            radius = MathF.Max(radius, Vector3.Distance(r.bounds.center, subject.position) + r.bounds.extents.Length());
        return radius;
    }

    private static float Ease(float deltaTime, float timeConstant) => timeConstant <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / timeConstant);

    /// <summary>How far from <paramref name="focus"/> along <paramref name="dir"/> the eye can stand, up to <paramref name="length"/>, with its clearance.</summary>
    public float ClearDistance(Vector3 focus, Vector3 dir, float length)
    {
        var clear = length;
        // The ray is the line of sight itself; the sphere keeps the eye's clearance to walls beside the way.
        if (Physics.Raycast(focus, dir, out var hit, length + radius, solidMask, IsSolid)) clear = MathF.Min(clear, hit.distance - radius);
        // The sphere starts where the eye may first stand: from the subject's centre it would start against
        // whatever the subject touches (a roof it lands on) and call the whole way blocked.
        var start = MathF.Min(nearest, MathF.Max(clear, 0f));
        if (Physics.SphereCast(focus + dir * start, radius, dir, out hit, length - start, solidMask, IsSolid)) clear = MathF.Min(clear, start + hit.distance);
        return MathF.Max(clear, 0f);
    }

    /// <summary>
    /// Like <see cref="ClearDistance"/>, but the way must be clear as wide as part of the subject too, or a roof's
    /// edge could hide half of what the camera frames while the middle shows. Only the choice of side uses it.
    /// </summary>
    private float ViewDistance(Vector3 focus, Vector3 dir, float length)
    {
        var clear = ClearDistance(focus, dir, length);
        // As wide as part of the item too: a wall that comes near the line is seen before it cuts it, so the camera
        // swings round in time instead of diving in the frame the item slips behind a corner.
        var wide = MathF.Max(frameRadius, subjectRadius) * 0.6f;
        var start = MathF.Min(nearest, clear);
        if (wide > radius && Physics.SphereCast(focus + dir * start, wide, dir, out var hit, length - start, solidMask, IsSolid)) clear = MathF.Min(clear, start + hit.distance);
        return clear;
    }

    private static readonly float[] SideElevations = [90f, 65f, 40f];

    /// <summary>
    /// The wanted line is blocked near the subject: of straight up and a ring of sides round it, the one
    /// with the longest clear way, a little in favour of those close to the wanted line.
    /// </summary>
    private Vector3 ClearestSide(Vector3 focus, Vector3 wanted, float length)
    {
        var best = wanted;
        var bestScore = ViewDistance(focus, wanted, length) / length;
        var flat = new Vector3(wanted.X, 0f, wanted.Z);
        var heading = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) : 0f;
        foreach (var elevation in SideElevations)
        {
            var steps = elevation >= 90f ? 1 : 8;
            for (var i = 0; i < steps; i++)
            {
                var yaw = heading + i * MathF.PI * 2f / steps;
                var e = elevation * (MathF.PI / 180f);
                var dir = new Vector3(MathF.Cos(e) * MathF.Sin(yaw), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(yaw));
                var score = ViewDistance(focus, dir, length) / length - 0.3f * MathF.Acos(Math.Clamp(Vector3.Dot(dir, wanted), -1f, 1f)) / MathF.PI;
                if (score <= bestScore) continue;
                bestScore = score;
                best = dir;
            }
        }
        return best;
    }
}
