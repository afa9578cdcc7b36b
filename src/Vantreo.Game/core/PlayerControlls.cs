/*
 * Runs the player's avatar from two sides, the frame call and the trigger contacts. Each frame
 * RigAndAnimation switches the walking controller, then either stills the animation or calls Walk,
 * and ends with Hands in both cases. The trigger callbacks keep swim, isInHouse and the list of
 * vehicle zones, and publish the offered vehicle in the game manager's car field, which Teleport
 * also reads. The methods here only read action, condition and steer; other code sets them to
 * change the mode.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The player's character: mode and status, wallet, activity counters, daily-reward dates, the walking and
/// driving animation, footsteps, teleporting, and the zones it walks into (vehicle enter/exit, water, houses).
/// </summary>
public class PlayerControlls : GameComponent
{
    /// <summary>Hand placements for one steering-wheel model.</summary>
    public class SteeringMesh
    {
        /// <summary>
        /// Compared with the mesh of the steering wheel in use to choose the entry; Hands then
        /// copies the poses of L and R to the hand targets.
        /// </summary>
        public Mesh? mesh;
        public Transform? L, R;
    }

    public Transform? _transform;
    public Player.Action action = Player.Action.None;
    public Player.Status condition = Player.Status.OnFoot;
    /// <summary>The character stands in a vehicle's enter/exit zone.</summary>
    public bool canEnterInVehicle;
    public bool tutorial;
    public bool swim;
    public bool appReview;
    int money;

    public int race, dragRace, timeAttack, rally, offRoadRace, drifting;
    public int driftingPoints;
    public int job;
    public int deliveries;
    public int checkpoints;
    public int refill;
    public int garage;
    public int tuning;
    public DateTime lastReward, lastMission;
    public DateTime startTime = DateTime.Now;
    public int lastRewardDay;
    public float timePlayed;

    public List<SteeringMesh> SteeringMeshes = new();
    public Transform? rigSteer, L2D, R2D;
    /// <summary>The steering wheel of the vehicle driven; null on foot.</summary>
    public MeshRenderer? steer;
    public TwoHandRig? rig;
    /// <summary>Smoothed walking speed: 0 standing, 0.5 walking, 1 running.</summary>
    public float y;
    public Animator? animator;
    public CharacterController? characterController;
    public Transform? neck;
    public CharacterSetup? characterSetup;
    public LayerMask grassLayer = LayerMask.Everything;
    public AudioClip? solid, grass, water;
    public AudioSource? audioSource;
    public bool isInHouse;
    public RaycastHit hit;

    // the vehicle zones the character is inside, oldest first; the newest one names the vehicle offered
    readonly List<Collider> carZones = new();
    /// <summary>
    /// Runs parallel to carZones: the same index means the same zone, so add to and remove from
    /// both together.
    /// </summary>
    readonly List<CarSystem> carZoneCars = new();


    protected override void OnCreate()
    {
        _transform ??= Transform;
        characterController ??= GetComponent<CharacterController>();
        audioSource = SceneObject.AddComponent<AudioSource>(a =>
        {
            a.Loop = true;
            a.Volume = 0.5f;
            a.Rolloff = AudioRolloff.Linear;
            a.MaxDistance = 20f;
        });
        // Multiplies the scale already present, so a scale of 1 becomes 0.9 and a second run would
        // make it 0.81.
        _transform.LocalScale *= 0.9f;
    }

    protected override void OnFrame()
    {
        RigAndAnimation();
        timePlayed += Time.DeltaTime;
    }

    // the wallet saturates at its bounds rather than wrapping round to a negative balance; an amount that is not a
    // number leaves it as it is
    public void AddMoney(float amount) => money = Wallet((double)money + Math.Floor(amount));

    /// <summary>
    /// The amount is floored before it is taken off: 9.7 costs 9, while -0.5 becomes -1 and adds 1.
    /// </summary>
    public void SubtractMoney(float amount) => money = Wallet((double)money - Math.Floor(amount));

    public void SetMoney(float amount) => money = Wallet(Math.Floor(amount));

    /// <summary>
    /// Working in double keeps the sum from overflowing before the clamp: 2,000,000,000 plus
    /// 1,000,000,000 would wrap round in an int. The balance may go negative, down to minus
    /// MaxMoney.
    /// </summary>
    int Wallet(double amount) =>
        double.IsNaN(amount) ? money : (int)Math.Clamp(amount, -PlayerStatistics.MaxMoney, PlayerStatistics.MaxMoney);

    public int GetPlayerMoneyAmount() => money;

    /// <summary>
    /// Wall-clock time since startTime, unlike timePlayed, which adds up frame times.
    /// </summary>
    public TimeSpan GetPlayTime() => DateTime.Now - startTime;

    void RigAndAnimation()
    {
        var onFoot = condition == Player.Status.OnFoot;
        // Set again every frame, so a controller that Teleport left off comes back on the next
        // frame on foot.
        if (characterController != null) characterController.Enabled = onFoot;
        var gm = Game;
        var fps = gm?.cameraController?.FPS ?? false;
        characterSetup?.HideHead(fps);

        if (animator != null)
        {
            animator.SetBool(AnimOnFoot, onFoot);
            animator.SetBool(AnimSwim, swim && onFoot);
        }

        // Only these three screens freeze a character on foot; in the other actions, Wait
        // included, Walk still runs.
        if (!onFoot || action is Player.Action.PropretyManagement or Player.Action.VehicleManagement or Player.Action.CharacterManagement)
        {
            if (animator != null)
            {
                animator.SetFloat(AnimY, 0f);
                animator.SetFloat(AnimX, 0f);
            }
            audioSource?.Stop();
        }
        else
        {
            Walk(gm, fps);
        }

        Hands();
    }

    void Walk(GameManager? gm, bool fps)
    {
        var input = gm?.inputManager;
        var vertical = input?.pedVertical ?? 0f;
        var horizontal = input?.pedHorizontal ?? 0f;
        var cap = isInHouse ? 0.5f : 1f;
        var strength = MathF.Min(MathF.Abs(horizontal) + MathF.Abs(vertical), cap);
        // Any input at all counts as at least walking pace: 0.2 plus 0.1 is raised to 0.5. Both
        // axes at full give 2, capped to 1 outdoors and 0.5 in a house.
        if (strength > 0f) strength = Math.Clamp(strength, 0.5f, 1f);
        // Closes part of the gap each frame: at 0.02 s the step is a tenth, so from 0 towards 1 it
        // goes 0.1, then 0.19. The clamp stops frames longer than 0.2 s from overshooting.
        y += (strength - y) * Math.Clamp(Time.DeltaTime * 5f, 0f, 1f);

        if (animator != null)
        {
            // First person passes the signed axes on, so backward and sideways steps differ;
            // otherwise the animator gets only the smoothed speed, which has no direction.
            if (fps)
            {
                animator.SetFloat(AnimY, Math.Clamp(vertical, -cap, cap));
                animator.SetFloat(AnimX, Math.Clamp(horizontal, -cap, cap));
            }
            else
            {
                animator.SetFloat(AnimY, y);
                animator.SetFloat(AnimX, 0f);
            }
            // Reaches 1 once y is a third, well below walking pace.
            animator.SetFloat(AnimSwimBlend, Math.Clamp(y * 3f, 0f, 1f));
        }

        if (audioSource == null) return;
        // The ray starts one unit above the character and is 1.5 long, so it finds ground down to
        // 0.5 below its position.
        var origin = Transform.Position + Vector3.UnitY;
        var found = Scene.Physics.Raycast(origin, -Vector3.UnitY, 1.5f, grassLayer, QueryTriggers.Ignore, out hit);
        // Water wins over the ground found; with neither, the previous clip stays.
        if (swim) audioSource.Clip = water;
        else if (found) audioSource.Clip = hit.Collider.CompareTag(Tags.Ground) ? grass : solid;
        // Standing still fades the loop out through y instead of stopping it.
        audioSource.Volume = Math.Clamp(y, 0f, 0.7f);
        audioSource.Pitch = y;
        // Starts the loop only when it is silent, for instance after RigAndAnimation stopped it,
        // so it does not restart each frame.
        if (!audioSource.IsPlaying) audioSource.Play();
    }

    void Hands()
    {
        if (steer != null)
        {
            if (rig != null) rig.weight = 1f;
            var wheel = steer.Transform;
            if (rigSteer != null)
            {
                // Moved before the hand poses are read below, so placements parented to it are
                // already in their new position.
                rigSteer.SetPositionAndRotation(wheel.Position, wheel.Rotation);
                rigSteer.LocalScale = wheel.LocalScale;
            }
            var mesh = steer.Mesh;
            foreach (var s in SteeringMeshes)
            {
                // The first entry with the same mesh wins; if none matches, the hand targets are
                // not moved.
                if (s.mesh != mesh) continue;
                if (L2D != null && s.L != null) L2D.SetPositionAndRotation(s.L.Position, s.L.Rotation);
                if (R2D != null && s.R != null) R2D.SetPositionAndRotation(s.R.Position, s.R.Rotation);
                break;
            }
            // Pins the character to its parent's origin on every frame with a steering wheel set;
            // root motion goes off so the animation cannot move it away.
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            if (animator != null) animator.applyRootMotion = false;
        }
        else
        {
            if (rig != null) rig.weight = 0f;
            if (animator != null) animator.applyRootMotion = true;
        }
    }

    /// <summary>Puts the character at <paramref name="target"/>; while driving, the vehicle goes there instead.</summary>
    public void Teleport(Transform target, bool enableController)
    {
        if (characterController != null) characterController.Enabled = false;
        var gm = Game;
        if (condition == Player.Status.InVehicle && gm?.car != null)
        {
            gm.car.Teleport(target.Position, target.EulerAngles.Y, null);
        }
        else
        {
            if (animator != null) animator.Enabled = false;
            Transform.Position = target.Position;
            // Only the yaw of the target is used, so a tilted target still leaves the character
            // upright.
            Transform.Rotation = MathUtil.FromEulerDegrees(0f, target.EulerAngles.Y, 0f);
            if (enableController && characterController != null) characterController.Enabled = true;
            if (animator != null) animator.Enabled = true;
        }
        // Cleared by hand, because an exit caused by the character's own collider going off leaves
        // the flag alone. If the target is inside a house, the trigger callbacks set it again.
        isInHouse = false;
        gm?.inputManager?.ResetIcons();
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        switch (contact.OtherTag)
        {
            case Tags.CarEnterExit:
                if (swim || carZones.Contains(contact.Other)) return;
                var car = contact.OtherObject.GetComponentInParent<CarSystem>();
                // Leaving before either list is touched keeps the two in step.
                if (car == null) return;
                carZones.Add(contact.Other);
                carZoneCars.Add(car);
                OfferVehicle(car);
                break;
            case Tags.WaterBody:
                swim = true;
                break;
            case Tags.InHouse:
                isInHouse = true;
                break;
        }
    }

    protected override void OnTriggerStay(TriggerContact contact)
    {
        if (contact.OtherTag == Tags.WaterBody) swim = true;
        else if (contact.OtherTag == Tags.InHouse) isInHouse = true;
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        // the walking collider goes off while seated (and during a teleport): that is not leaving the zone
        var ownColliderOff = contact.ExitCause == TriggerExitCause.SelfDisabled;
        switch (contact.OtherTag)
        {
            case Tags.CarEnterExit:
                // Gives -1 for a zone that was refused on entry, for example while swimming; there
                // is nothing to undo then.
                var i = carZones.IndexOf(contact.Other);
                if (i < 0) return;
                carZones.RemoveAt(i);
                carZoneCars.RemoveAt(i);
                // The zone is dropped from the lists so that a later entry is not rejected as a
                // duplicate, but the game manager keeps its car, which is still needed while
                // driving.
                if (ownColliderOff) return;
                // Falls back to the newest zone left: inside A then B, leaving B offers A, and
                // leaving A keeps B on offer.
                if (carZoneCars.Count > 0) OfferVehicle(carZoneCars[^1]);
                else
                {
                    var gm = Game;
                    if (gm != null) gm.car = null;
                    canEnterInVehicle = false;
                }
                break;
            case Tags.WaterBody:
                if (!ownColliderOff) swim = false;
                break;
            case Tags.InHouse:
                if (!ownColliderOff) isInHouse = false;
                break;
        }
    }

    void OfferVehicle(CarSystem car)
    {
        var gm = Game;
        if (gm != null) gm.car = car;
        canEnterInVehicle = true;
    }

    /// <summary>
    /// Ids are looked up once per type; the strings must match the animator's parameter names.
    /// </summary>
    static readonly int AnimOnFoot = AnimatorParameter.Id("onFoot");
    static readonly int AnimSwim = AnimatorParameter.Id("Swim");
    static readonly int AnimY = AnimatorParameter.Id("Y");
    static readonly int AnimX = AnimatorParameter.Id("X");
    static readonly int AnimSwimBlend = AnimatorParameter.Id("Swim blend");
}
