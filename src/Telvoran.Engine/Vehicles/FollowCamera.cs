namespace Telvoran.Engine;

/// <summary>
/// A chase camera on the camera object: it trails behind and above its target, looking a little ahead,
/// and eases towards that place each frame. When the target falls off the course the camera stops
/// following down and only watches. It never goes below the ground the target last drove on (so never
/// under the deck among its supports), nor below <see cref="waterLevel"/> plus a margin. Solid scenery
/// between the target and its place (a wall the car backs up to, a ramp rising behind it) draws the camera in
/// towards the target and up, so the camera is never inside a box and the target never hidden behind one.
/// Parts that code moves (the course's moving obstacles) do not: they pass through the view in a moment.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? target;
    /// <summary>0 shows the target's own preferred view; each step up takes the next view.</summary>
    public int viewSwitchIndex;
    public VehicleCameraView cameraView;
    public Transform? rider;

    public float distance = 7.5f;
    public float height = 2.8f;
    public float lookAhead = 5f;
    public float lookHeight = 1f;
    public float positionDamping = 5f;
    public float rotationDamping = 10f;
    /// <summary>Height of the water far below the course; the camera keeps <see cref="minHeightAboveWater"/> above it.</summary>
    public float waterLevel = float.NegativeInfinity;
    public float minHeightAboveWater = 4f;
    /// <summary>How far the target may drop below where it last drove before the camera stops following it down.</summary>
    public float maxFollowDrop = 10f;
    /// <summary>How far above the ground the target last drove on the camera stays at least.</summary>
    public float minHeightAboveGround = 1.2f;
    /// <summary>Layers of the scenery the camera keeps out of and sees the target past.</summary>
    public int obstructionLayers = Physics.AllLayers;
    /// <summary>How far the camera keeps from scenery: more than the near clip plane, so no face is cut open.</summary>
    public float clearance = 0.4f;

    // How much the camera rises for each metre scenery draws it in towards the target.
    const float RiseShare = 0.5f;
    // Where the camera looks at the target from: the middle of a car's body.
    const float SightHeight = 0.5f;

    // Roughly how long a floor that drops (the target landed lower than it took off) takes to come down.
    const float FloorSettleSeconds = 0.6f;

    float _groundY = float.NaN;
    float _floor = float.NaN, _floorSpeed;
    RaycastVehicle? _targetVehicle;
    Transform? _targetOfVehicle;

    public VehicleCameraView activeView => (VehicleCameraView)((((int)cameraView + viewSwitchIndex) % 3 + 3) % 3);

    /// <summary>Puts the camera at its place behind the target at once, as when a vehicle is placed.</summary>
    public void SnapBehindTarget()
    {
        if (!HasTarget()) return;
        _groundY = target!.position.Y;
        Place(1f, 1f, 0f);
    }

    protected internal override void LateUpdate()
    {
        if (!HasTarget()) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Place(1f - MathF.Exp(-positionDamping * dt), 1f - MathF.Exp(-rotationDamping * dt), dt);
    }

    bool HasTarget() => target != null && !target.gameObject.IsDestroyed;

    void Place(float follow, float turn, float dt)
    {
        var t = target!;
        var me = transform;
        var targetPos = t.position;
        var heading = t.forward;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : Vector3.UnitZ;

        var vehicle = VehicleOf(t);
        if (vehicle == null || vehicle.isGrounded || float.IsNaN(_groundY)) _groundY = targetPos.Y;
        bool fallen = targetPos.Y < _groundY - maxFollowDrop;

        Vector3 desired;
        Vector3 look;
        switch (activeView)
        {
            case VehicleCameraView.Cockpit:
                var seat = rider != null && !rider.gameObject.IsDestroyed ? rider.position : t.TransformPoint(new Vector3(0f, 1.3f, 0.2f));
                desired = seat + Vector3.UnitY * 0.3f;
                look = seat + t.forward * 20f;
                follow = 1f;
                break;
            case VehicleCameraView.FarChase:
                desired = targetPos - heading * (distance * 1.6f) + Vector3.UnitY * (height * 1.5f);
                look = targetPos + heading * lookAhead + Vector3.UnitY * lookHeight;
                break;
            default:
                desired = targetPos - heading * distance + Vector3.UnitY * height;
                look = targetPos + heading * lookAhead + Vector3.UnitY * lookHeight;
                break;
        }

        // A fallen target is watched from where the camera stopped; a cockpit is inside the target itself.
        bool keepClear = !fallen && activeView != VehicleCameraView.Cockpit;
        var sight = targetPos + Vector3.UnitY * SightHeight;
        if (keepClear)
        {
            desired = UnhiddenPlace(sight, targetPos, desired, t, out float drawnIn);
            // Drawn in over the target, it looks less far ahead, to keep the target in view below it.
            look -= heading * (lookAhead * drawnIn * 0.5f);
        }

        var pos = me.position;
        if (!fallen) pos = Vector3.Lerp(pos, desired, MathUtil.Clamp01(follow));
        // On its way there the camera may cut a corner of the scenery: drawn in, at once, short of it.
        if (keepClear && Blocked(sight, pos, t, out float clear)) pos = sight + Vector3.Normalize(pos - sight) * clear;
        float floor = LetDown(MathF.Max(waterLevel + minHeightAboveWater, _groundY + minHeightAboveGround), dt);
        if (activeView == VehicleCameraView.Cockpit) floor = MathF.Min(floor, desired.Y);
        if (pos.Y < floor) pos.Y = floor;
        me.position = pos;

        if (fallen) look = targetPos;
        var dir = look - pos;
        if (dir.LengthSquared() < 1e-6f) return;
        var want = MathUtil.LookRotation(dir, Vector3.UnitY);
        me.rotation = Quaternion.Slerp(me.rotation, want, MathUtil.Clamp01(turn));
    }

    /// <summary>
    /// The floor the camera keeps above. It rises at once, but comes down smoothly, from standing: the camera
    /// held at the height of the deck the target jumped from would otherwise stand still while the target falls
    /// and then drop a metre in a frame when it lands lower. <paramref name="dt"/> 0 sets it at once.
    /// </summary>
    float LetDown(float floor, float dt)
    {
        if (float.IsNaN(_floor) || floor >= _floor || dt <= 0f)
        {
            _floor = floor;
            _floorSpeed = 0f;
            return floor;
        }
        // A critically damped spring: its speed starts from nothing and eases out again.
        float omega = 2f / FloorSettleSeconds;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float above = _floor - floor;
        float pull = (_floorSpeed + omega * above) * dt;
        _floorSpeed = (_floorSpeed - omega * pull) * decay;
        _floor = MathF.Max(floor, floor + (above + pull) * decay);
        if (_floor == floor) _floorSpeed = 0f;
        return _floor;
    }

    /// <summary>
    /// The camera's place, or, when scenery hides the target from there, a place drawn in towards the target
    /// short of it and raised as it comes in, so the camera looks down past the scenery instead of at it.
    /// </summary>
    /// <param name="drawnIn">How much of the way to the target the camera came in (0..1).</param>
    Vector3 UnhiddenPlace(Vector3 sight, Vector3 targetPos, Vector3 desired, Transform t, out float drawnIn)
    {
        drawnIn = 0f;
        if (!Blocked(sight, desired, t, out float clear)) return desired;
        var offset = desired - targetPos;
        var across = new Vector3(offset.X, 0f, offset.Z);
        float back = across.Length();
        float along = (desired - sight).Length();
        if (back < 1e-3f || along < 1e-3f) return sight + (desired - sight) * (clear / MathF.Max(along, 1e-3f));
        float shorter = MathF.Max(0f, back * clear / along - clearance);
        drawnIn = 1f - shorter / back;
        var place = targetPos + across * (shorter / back) + Vector3.UnitY * (offset.Y + (back - shorter) * RiseShare);
        return Blocked(sight, place, t, out clear) ? sight + Vector3.Normalize(place - sight) * clear : place;
    }

    /// <summary>Whether scenery stands between the target and a camera at <paramref name="place"/> (or too close
    /// to it); <paramref name="clear"/> is how far from the target the camera may then come.</summary>
    bool Blocked(Vector3 sight, Vector3 place, Transform t, out float clear)
    {
        var ray = place - sight;
        float length = ray.Length();
        clear = length;
        if (length < 1e-3f) return false;
        var dir = ray / length;
        float from = 0f;
        // Moving obstacles pass through the view in a moment; drawn in for one, the camera lands on the car's
        // roof (a spring platform risen over the car). Only scenery that stays draws it in.
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(sight + dir * from, dir, out var hit, length + clearance - from, obstructionLayers, BodyOf(t))) return false;
            if (!hit.collider.MovedByCode)
            {
                clear = MathF.Max(0f, from + hit.distance - clearance);
                return true;
            }
            from += hit.distance + 0.01f; // the ray goes on out of it
        }
        return false;
    }

    Rigidbody? BodyOf(Transform t) => VehicleOf(t)?.body ?? t.gameObject.GetComponent<Rigidbody>();

    RaycastVehicle? VehicleOf(Transform t)
    {
        if (_targetOfVehicle != t)
        {
            _targetOfVehicle = t;
            _targetVehicle = t.gameObject.GetComponent<RaycastVehicle>();
        }
        return _targetVehicle;
    }
}
