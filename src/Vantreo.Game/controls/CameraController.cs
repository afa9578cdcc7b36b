using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The one game camera, hung from a pivot (<see cref="cameraParent"/>) that is placed every frame: driving in first
/// person (head in the cabin) or third person (chase view pulling back with speed), walking in first or third
/// person, the character screen and the vehicle showroom. It keeps out of walls with a sphere cast, widens the view
/// with speed and nitrous, rolls with tilt steering and plays a short sweep around the vehicle before a race.
/// Look input comes in pixels (look area, mouse, right stick) and turns the view by
/// <see cref="sensitivity"/> × <see cref="LookDegreesPerPixel"/> degrees per pixel, whatever the frame rate.
/// </summary>
[FrameOrder(GameFrameOrder.Camera)]
public class CameraController : GameComponent
{
    /// <summary>First person culls layer 1 (the player's own head) and everything above 12.</summary>
    public const int FirstPersonMask = 8189;
    public const int AllLayers = 2147483647;
    /// <summary>At the default sensitivity 7 a pixel turns the view a quarter degree: a half turn is a drag of 720
    /// pixels (about half the window), 360 at the top sensitivity 14.</summary>
    public const float LookDegreesPerPixel = 1f / 28f;
    public const float CastRadius = 0.15f;

    public float smooth = 10f;
    public float xRot, yRot;
    public float dot, dot01;
    public float zoom = -1.5f;
    public Transform? cameraParent;
    public LayerMask interactLayers = LayerMask.Of(GameLayers.Default, GameLayers.Breakable);
    public bool FPS = true;
    public bool anim;
    public bool camHorizontalTilt;
    /// <summary>Look sensitivity, 7–14 in the settings.</summary>
    public int sensitivity = 7;
    public Vector2 mouse;
    public Camera? cam;
    public Action? onCameraChanged;
    public Transform? _transform;
    public Curve _animationCurve = new(new Keyframe(0f, 0.1f), new Keyframe(1f, 0f, -2.8f, 2.8f));
    /// <summary>Resets run so far (read by tests of the callers).</summary>
    public int rotationResets;

    /// <summary>The chase camera follows at least as fast as at this speed (units per second).</summary>
    public const float FollowFloorSpeed = 12f;

    /// <summary>Chase offset used when a vehicle has none authored.</summary>
    public static readonly Vector3 FallbackOffset = new(0f, 1.6f, -5.5f);

    float targetFov = 60f;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;


    protected override void OnCreate()
    {
        _transform = Transform;
        if (cameraParent == null)
        {
            var pivot = Scene.CreateObject("Camera pivot");
            pivot.Transform.SetPositionAndRotation(_transform.Position, Quaternion.Identity);
            cameraParent = pivot.Transform;
        }
        if (_transform.Parent != cameraParent) _transform.SetParent(cameraParent, true);
        cam ??= GetComponent<Camera>();
        var player = Game?.player;
        if (player != null) yRot = player.Transform.EulerAngles.Y;
        if (cam != null)
        {
            cam.FieldOfView = 60f;
            cam.CullingMask = FirstPersonMask;
        }
    }

    /// <summary>Switches first/third person, then tells the listeners.</summary>
    public void ChangeCamera()
    {
        FPS = !FPS;
        ChangeCullingMask(FPS);
        ResetCameraRotation();
        onCameraChanged?.Invoke();
    }

    public void ChangeCameraButton()
    {
        UiUtilities.Instance?.PlaySound("Click");
        ChangeCamera();
    }

    public void ChangeCullingMask(bool firstPerson)
    {
        if (cam != null) cam.CullingMask = firstPerson ? FirstPersonMask : AllLayers;
    }

    static Vector3 OffsetOf(CarSystem car) => car.vehicle.CameraOffset == Vector3.Zero ? FallbackOffset : car.vehicle.CameraOffset;

    static float Yaw(Transform t) => MathUtil.WrapAngle(t.EulerAngles.Y);

    bool Driving(out CarSystem car, out PlayerControlls player)
    {
        var gm = Game;
        car = gm?.car!;
        player = gm?.player!;
        return car != null && player != null && player.condition == Player.Status.InVehicle;
    }

    /// <summary>Puts the view back behind (or in front of) what it looks at.</summary>
    public void ResetCameraRotation()
    {
        rotationResets++;
        var gm = Game;
        var player = gm?.player;
        var action = player?.action ?? Player.Action.None;
        var driving = Driving(out var car, out _);
        if (action == Player.Action.VehicleManagement && gm?.vehicleSelector?.carPoint is { } point) yRot = Yaw(point) + 150f;
        else if (action == Player.Action.TuningGarage && gm?.car != null) yRot = Yaw(gm.car.Transform) + 150f;
        else if (action == Player.Action.CharacterManagement && player != null) yRot = Yaw(player.Transform) + 180f;
        else if (!driving) yRot = player != null ? Yaw(player.Transform) : yRot;
        else yRot = FPS ? 0f : Yaw(car.Transform);
        zoom = driving ? OffsetOf(car).Z : -1.5f;
        xRot = 0f;
    }

    /// <summary>The short sweep around the vehicle before a race start.</summary>
    public void CameraAnim()
    {
        if (anim || !Driving(out var car, out _)) return;
        StartRoutine(Sweep(car));
    }

    protected override void OnLateFrame()
    {
        if (anim || cameraParent == null || _transform == null) return;
        var dt = Time.DeltaTime;
        var gm = Game;
        var input = gm?.inputManager;
        var touching = input != null && (input.camInteract || input.mouseLooking);

        // look: pixels of the look area, the mouse and the right stick, scaled the same whatever the frame rate
        var h = input != null ? input.camHorizontal + input.mouseLookHorizontal : 0f;
        var v = input != null ? input.camVertical + input.mouseLookVertical : 0f;
        mouse = new Vector2(h, v) * sensitivity * LookDegreesPerPixel;
        yRot += mouse.X;
        xRot = FPS ? Math.Clamp(xRot - mouse.Y, -45f, 30f) : Math.Clamp(xRot - mouse.Y, 15f, 45f);

        var pivotPosition = cameraParent.Position;
        var pivotRotation = cameraParent.Rotation;
        var player = gm?.player;
        if (Driving(out var car, out _))
        {
            ShowAvatar(player, true);
            DrivingView(gm!, input, car, touching, dt, ref pivotPosition, ref pivotRotation);
        }
        else if (player != null) OnFootView(gm!, input, player, touching, dt, ref pivotPosition, ref pivotRotation);

        if (cam != null) cam.FieldOfView += (targetFov - cam.FieldOfView) * Math.Clamp(dt * smooth * 0.5f, 0f, 1f);
        _transform.LocalPosition = localPosition;
        _transform.LocalRotation = localRotation;
        cameraParent.SetPositionAndRotation(pivotPosition, pivotRotation);
    }

    void DrivingView(GameManager gm, InputManager? input, CarSystem car, bool touching, float dt, ref Vector3 pivotPosition, ref Quaternion pivotRotation)
    {
        var cc = car.carController;
        var ct = car.Transform;
        var scale = gm.dimmensionsScale;
        var velocity = cc?.Velocity ?? car.Body?.Velocity ?? Vector3.Zero;
        var displayed = (cc?.Speed ?? velocity.Length()) * scale * 3.6f;
        var autoFollow = displayed > 2f && !touching;
        var f = cc?.LocalVelocity.Z ?? Vector3.Dot(velocity, ct.Forward);
        var s = Math.Clamp(Vector3.Dot(velocity, ct.Forward), -1f, 1f);
        var a = (cc?.input.Vertical ?? 0f) + s;
        var k = Math.Clamp(scale * 3.6f * velocity.Length() / (a != 0f ? 2f : 1f) / 350f, 0f, 1f);
        var boosting = cc != null && cc.nitrous.IsBoosting;
        var F = a * (boosting ? 2f : 1f) * k;
        dot = Vector3.Dot(cameraParent!.Forward, ct.Forward);
        dot01 = Math.Clamp(dot, 0f, 1f);
        if (cc != null) cc.sound.interior = FPS;
        var action = gm.player?.action ?? Player.Action.None;
        var tiltRoll = input != null && input.inputType is VehicleInputKest.Tilt or VehicleInputKest.RealisticTilt
            && camHorizontalTilt && action != Player.Action.TuningGarage;
        var roll = tiltRoll ? -(input!.steering * input.maxTiltAngle * 20f) : 0f;
        var offset = OffsetOf(car);

        if (FPS)
        {
            if (autoFollow)
            {
                xRot += MathUtil.DeltaAngle(xRot, 0f) * MathF.Min(MathF.Abs(dt * smooth * f / 60f), 1f);
                var reverse = cc != null && cc.transmission.Gear < 0 && car.vehicle.type != Vehicle.Class.Utility;
                yRot += MathUtil.DeltaAngle(yRot, reverse ? 180f : 0f) * MathF.Min(MathF.Abs(dt * smooth * f / 7f), 1f);
            }
            var neck = gm.player?.neck;
            pivotPosition = neck != null ? neck.Position : ct.Position + ct.Up * offset.Y;
            pivotRotation = Quaternion.Slerp(pivotRotation, ct.Rotation, Math.Clamp(dt * smooth, 0f, 1f));
            yRot = Math.Clamp(yRot, -150f, 150f);
            xRot = Math.Clamp(xRot, -20f, 20f);
            localPosition = Vector3.UnitY * 0.1f + Vector3.UnitZ * 0.1f + Vector3.UnitX * (0.15f * (yRot / 150f));
            localRotation = MathUtil.FromEulerDegrees(xRot, yRot, roll);
            targetFov = 60f + F * (boosting ? 10f : 20f);
            return;
        }

        if (autoFollow)
        {
            // the follow speeds up with the car, but never drops below the pace of a brisk drive, so a slow turn or a
            // reverse out of a parking place is caught up within about a second
            var pace = MathF.Max(MathF.Abs(f), FollowFloorSpeed);
            var pitch = MathUtil.WrapAngle(ct.EulerAngles.X);
            xRot += MathUtil.DeltaAngle(xRot, pitch + 15f) * MathF.Min(dt * smooth * pace / 60f, 1f);
            var yaw = Yaw(ct);
            var target = s > 0f ? yaw : yaw - 180f;
            yRot += MathUtil.DeltaAngle(yRot, target) * MathF.Min(dt * smooth * pace / 60f * (car.driftMode ? 0.5f : 1f), 1f);
        }
        xRot = Math.Clamp(xRot, 15f, 45f);
        zoom = ZoomCheck(offset.Z, 1f, dt, true, car.Body);
        pivotPosition = ct.Position + Vector3.UnitY * offset.Y;
        pivotRotation = MathUtil.FromEulerDegrees(xRot, yRot, 0f);
        localPosition = new Vector3(0f, action == Player.Action.TuningGarage ? 0f : offset.Y, zoom);
        localRotation = tiltRoll ? MathUtil.FromEulerDegrees(0f, 0f, roll * dot01) : Quaternion.Identity;
        targetFov = 60f + dot * F * (boosting ? 20f : 30f);
    }

    void OnFootView(GameManager gm, InputManager? input, PlayerControlls player, bool touching, float dt, ref Vector3 pivotPosition, ref Quaternion pivotRotation)
    {
        var pt = player.Transform;
        targetFov = 60f;
        switch (player.action)
        {
            case Player.Action.CharacterManagement:
                // the whole avatar in view, right of the wardrobe's side panel: the camera steps back and to its left
                pivotPosition = pt.Position + Vector3.UnitY * WardrobePivotHeight;
                // a small room keeps the camera close: a wider view still shows the avatar from head to feet
                targetFov = WardrobeFov;
                pivotRotation = MathUtil.FromEulerDegrees(xRot, yRot, 0f);
                zoom = ZoomCheck(WardrobeDistance, 0f, dt, false, null);
                localPosition = new Vector3(zoom * WardrobeSideShift, 0f, zoom);
                localRotation = Quaternion.Identity;
                ShowAvatar(player, true);
                return;
            case Player.Action.VehicleManagement:
            {
                var distance = gm.vehicleSelectorTrigger != null && gm.vehicleSelectorTrigger.longRangeCamera ? -9f : -6f;
                var point = gm.vehicleSelector?.carPoint;
                // the display point is on the ground: the view turns about the vehicle's middle, clear of the road
                pivotPosition = point != null ? point.Position + Vector3.UnitY : pt.Position;
                pivotRotation = MathUtil.FromEulerDegrees(xRot, yRot, 0f);
                // the shown vehicle stands on the pivot: the view steps back past it, not into it
                zoom = ZoomCheck(distance, 1f, dt, false, gm.vehicleSelector?.Shown?.Body);
                localPosition = new Vector3(0f, 0.5f, zoom);
                localRotation = Quaternion.Identity;
                ShowAvatar(player, true);
                return;
            }
        }

        if (FPS)
        {
            pt.LocalRotation = MathUtil.FromEulerDegrees(0f, yRot, 0f);
            var neck = player.neck;
            pivotPosition = neck != null ? neck.Position : pt.Position + Vector3.UnitY * 1.6f;
            pivotRotation = MathUtil.FromEulerDegrees(0f, yRot, 0f);
            localPosition = Vector3.Zero;
            localRotation = MathUtil.FromEulerDegrees(xRot, 0f, 0f);
            ShowAvatar(player, true);
            return;
        }

        zoom += (ZoomCheck(-3.5f, 0f, dt, false, null) - zoom) * Math.Clamp(dt * smooth, 0f, 1f);
        var pv = input?.pedVertical ?? 0f;
        var ph = input?.pedHorizontal ?? 0f;
        var Y = Yaw(cameraParent!);
        var heading = pv > -0.1f ? Y + ph * 90f : Y - 180f - ph * 45f;
        var L = dt * 0.7f * new Vector2(pv, ph).Length();
        var characterYaw = Yaw(pt);
        if (touching) yRot += MathUtil.DeltaAngle(yRot, characterYaw) * Math.Clamp(L, 0f, 1f);
        if (L > 0f)
            pt.Rotation = Quaternion.Slerp(pt.Rotation, MathUtil.FromEulerDegrees(0f, heading, 0f), Math.Clamp(4f * L, 0f, 1f));
        pivotPosition = pt.Position + Vector3.UnitY * 1.5f;
        pivotRotation = MathUtil.FromEulerDegrees(xRot, yRot, 0f);
        localPosition = new Vector3(0f, 0f, zoom);
        localRotation = Quaternion.Identity;
        // a wall right behind the player brings the camera up to the head: the avatar steps out of the picture
        ShowAvatar(player, -zoom > AvatarHideDistance);
    }

    /// <summary>Closer than this (metres from the head) the third-person camera hides the walking avatar rather than look through its face.</summary>
    public const float AvatarHideDistance = 0.9f;

    readonly List<MeshRenderer> avatarMeshes = new();
    readonly List<SkinnedMeshRenderer> avatarSkins = new();
    PlayerControlls? avatarOf;
    bool avatarHidden;

    /// <summary>Whether the camera has hidden the walking avatar (it stood too close).</summary>
    public bool AvatarHidden => avatarHidden;

    void ShowAvatar(PlayerControlls? player, bool shown)
    {
        if (avatarHidden == !shown && player == avatarOf) return;
        if (player != avatarOf)
        {
            // a new avatar: give the old one back its looks and learn the new one's renderers once
            if (avatarHidden) SetAvatarRenderers(true);
            avatarMeshes.Clear();
            avatarSkins.Clear();
            avatarOf = player;
            avatarHidden = false;
            if (player == null) return;
            player.SceneObject.GetComponentsInChildren(avatarMeshes);
            player.SceneObject.GetComponentsInChildren(avatarSkins);
            if (shown) return;
        }
        avatarHidden = !shown;
        SetAvatarRenderers(shown);
    }

    void SetAvatarRenderers(bool on)
    {
        foreach (var m in avatarMeshes) if (!m.IsDestroyed) m.Enabled = on;
        foreach (var m in avatarSkins) if (!m.IsDestroyed) m.Enabled = on;
    }

    /// <summary>
    /// Keeps the camera out of walls: casts a small sphere from the pivot towards the camera over the wanted distance
    /// <paramref name="z"/> (≤ 0). A hit pulls the camera in (on foot right up to the obstacle, driving never closer
    /// than half the distance); with no hit it eases back out with a smooth step.
    /// </summary>
    /// <summary>The wardrobe's view of the avatar: the pivot's height on the avatar, the distance in front of it, and the
    /// sideways step per metre of distance that puts the avatar about two thirds across the screen.</summary>
    public const float WardrobePivotHeight = 0.9f, WardrobeDistance = -3.4f, WardrobeSideShift = 0.36f, WardrobeFov = 72f;

    public float ZoomCheck(float z, float h, float dt, bool driving, RigidBody? ignore)
    {
        var pivot = cameraParent!;
        var origin = pivot.Position + (driving ? pivot.Up * h : Vector3.Zero);
        var direction = _transform!.Position - origin;
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -pivot.Forward;
        if (-z > 0f && Scene.Physics.SphereCast(origin, CastRadius, direction, -z, interactLayers, QueryTriggers.Ignore, out var hit, ignore))
        {
            var d = hit.Distance;
            if (-d >= z) z = MathF.Min(driving ? z / 2f : 1f, -d);
            return z;
        }
        var t = Math.Clamp(smooth * dt, 0f, 1f);
        var t2 = 3f * t * t - 2f * t * t * t;
        return t2 * z + (1f - t2) * zoom;
    }

    IEnumerator Sweep(CarSystem car)
    {
        var wasFirstPerson = FPS;
        if (FPS) ChangeCamera();
        anim = true;
        var offset = OffsetOf(car);
        var start = new Vector3(-4f, 2f, -offset.Z);
        var end = new Vector3(0f, offset.Y, offset.Z);
        var ct = car.Transform;
        var point = ct.Position + Vector3.UnitY * offset.Y;
        cameraParent!.SetPositionAndRotation(point, MathUtil.FromEulerDegrees(15f, Yaw(ct), 0f));
        _transform!.LocalPosition = start;
        _transform.LocalRotation = Quaternion.Identity;
        var duration = Game?.player?.action == Player.Action.Race ? 3f : 1.5f;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var t = elapsed / duration;
            _transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, 15f * _animationCurve.Evaluate(t));
            _transform.LocalPosition = start + (end - start) * Math.Clamp(t, 0f, 1f);
            _transform.LookAt(point + Vector3.UnitY * 0.5f, _transform.Up);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (wasFirstPerson) ChangeCamera();
        else
        {
            xRot = 0f;
            yRot = MathUtil.WrapAngle(ct.LocalEulerAngles.Y);
        }
        anim = false;
    }
}
