using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The test helicopter on its pad. The player boards it on foot with the get-in key and flies it with the movement
/// keys and Space (lift); only then does it read the keys, so driving elsewhere never lifts it off. The get-in key
/// again sets the player down beside it.
/// </summary>
public sealed class HelicopterController : Component
{
    public const float BoardDistance = 6f;

    public RigidBody? body;
    public Transform? rotor;
    /// <summary>The player is seated in it and its keys fly it.</summary>
    public bool flown;
    public Vector3 seat = new(0f, -0.6f, 0.3f);

    float vertical, horizontal, lift;
    InputAction? enterExit;

    protected override void OnStart()
    {
        if (body != null) body.CenterOfMass = Vector3.Zero;
        enterExit = Input.Bindings.Find("EnterExit");
    }

    protected override void OnFrame()
    {
        var player = GameManager.Instance?.player;
        if (player == null) return;
        var pressed = enterExit?.Pressed ?? Input.GetKeyDown(Key.F);
        if (!flown)
        {
            vertical = horizontal = lift = 0f;
            if (pressed && CanBoard(player)) Board(player);
            return;
        }
        vertical = Input.GetAxis("Vertical");
        horizontal = Input.GetAxis("Horizontal");
        lift = Input.GetKey(Key.Space) ? 1f : 0f;
        if (pressed) Leave(player);
    }

    protected override void OnLateFrame()
    {
        // the seated avatar rides along; the camera follows it
        if (flown && GameManager.Instance?.player is { } player) player.Transform.SetPositionAndRotation(Transform.TransformPoint(seat), Transform.Rotation);
    }

    bool CanBoard(PlayerControlls player) =>
        player.condition == Player.Status.OnFoot && player.action == Player.Action.None
        && Vector3.Distance(player.Transform.Position, Transform.Position) < BoardDistance;

    public void Board(PlayerControlls player)
    {
        flown = true;
        if (player.characterController != null) player.characterController.Enabled = false;
    }

    public void Leave(PlayerControlls player)
    {
        flown = false;
        vertical = horizontal = lift = 0f;
        var beside = Transform.Position + Transform.Right * 3f;
        beside.Y = Transform.Position.Y;
        player.Transform.SetPositionAndRotation(beside, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Transform.EulerAngles.Y * MathUtil.Deg2Rad));
        if (player.characterController != null) player.characterController.Enabled = true;
    }

    protected override void OnPhysicsStep()
    {
        var dt = Time.FixedDeltaTime;
        if (rotor != null)
            rotor.LocalRotation = Quaternion.Normalize(rotor.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (500f + 500f * lift) * dt * MathUtil.Deg2Rad));
        if (body == null) return;
        var m = body.Mass;
        var t = Transform;
        body.AddForce(t.Up * (2000f * lift + 9.5f * m));
        var pitch = MathUtil.DeltaAngle(0f, t.EulerAngles.X);
        var pitchTorque = Math.Clamp(m * (15f * vertical - pitch), -4f * m, 4f * m);
        var yawTorque = Math.Clamp(15f * horizontal * m, -4f * m, 4f * m);
        body.AddTorque(t.Right * pitchTorque + t.Up * yawTorque);
        body.AngularVelocity *= 0.95f;
    }
}
