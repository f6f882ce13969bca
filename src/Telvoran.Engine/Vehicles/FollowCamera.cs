namespace Telvoran.Engine;

/// <summary>
/// A chase camera on the camera object: it trails behind and above its target, looking a little ahead,
/// and eases towards that place each frame. When the target falls off the course the camera stops
/// following down and only watches. It never goes below the ground the target last drove on (so never
/// under the deck among its supports), nor below <see cref="waterLevel"/> plus a margin.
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

    float _groundY = float.NaN;
    RaycastVehicle? _targetVehicle;
    Transform? _targetOfVehicle;

    public VehicleCameraView activeView => (VehicleCameraView)((((int)cameraView + viewSwitchIndex) % 3 + 3) % 3);

    /// <summary>Puts the camera at its place behind the target at once, as when a vehicle is placed.</summary>
    public void SnapBehindTarget()
    {
        if (!HasTarget()) return;
        _groundY = target!.position.Y;
        Place(1f, 1f);
    }

    protected internal override void LateUpdate()
    {
        if (!HasTarget()) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Place(1f - MathF.Exp(-positionDamping * dt), 1f - MathF.Exp(-rotationDamping * dt));
    }

    bool HasTarget() => target != null && !target.gameObject.IsDestroyed;

    void Place(float follow, float turn)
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

        var pos = me.position;
        if (!fallen) pos = Vector3.Lerp(pos, desired, MathUtil.Clamp01(follow));
        float floor = MathF.Max(waterLevel + minHeightAboveWater, _groundY + minHeightAboveGround);
        if (activeView == VehicleCameraView.Cockpit) floor = MathF.Min(floor, desired.Y);
        if (pos.Y < floor) pos.Y = floor;
        me.position = pos;

        if (fallen) look = targetPos;
        var dir = look - pos;
        if (dir.LengthSquared() < 1e-6f) return;
        var want = MathUtil.LookRotation(dir, Vector3.UnitY);
        me.rotation = Quaternion.Slerp(me.rotation, want, MathUtil.Clamp01(turn));
    }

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
