/*
 * Drives the camera through simulated input and physics and checks where it ends up. Each test
 * makes its own ControlsWorld, adds a player or a driven car, feeds keys and mouse through c.Keys
 * and steps frames before reading the camera. Since input is read during a frame, a change takes
 * effect only after the world has been stepped. Most tests call ChangeCamera first, because the
 * camera starts in first person and the chase view is the one under test.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Controls;

public sealed class CameraControllerTests
{
    /// <summary>
    /// Drags with the right button held, splitting the distance evenly over the given number of
    /// frames.
    /// </summary>
    static void Look(ControlsWorld c, Vector2 pixels, int frames)
    {
        var at = new Vector2(960f, 540f);
        c.Keys.SetMousePosition(at);
        c.Keys.SetMouseButton(MouseButton.Right, true);
        // This frame sees the button down with the pointer still at its start, so the whole
        // distance counts as dragging.
        c.w.Frames(1);
        for (var i = 0; i < frames; i++)
        {
            at += pixels / frames;
            c.Keys.SetMousePosition(at);
            c.w.Frames(1);
        }
        c.Keys.SetMouseButton(MouseButton.Right, false);
        c.w.Frames(1);
    }

    /// <summary>
    /// The drag of 2000 px is long enough to reach the limit. Pitch grows downwards, so first
    /// person runs from -45 up to 30 degrees, and the chase view stays between 15 and 45.
    /// </summary>
    [Theory]
    [InlineData(true, -2000f, 30f)]
    [InlineData(true, 2000f, -45f)]
    [InlineData(false, -2000f, 45f)]
    [InlineData(false, 2000f, 15f)]
    public void Looking_up_and_down_stops_at_the_view_limits(bool firstPerson, float mouseUp, float pitch)
    {
        using var c = new ControlsWorld();
        c.w.AddPlayer(Vector3.Zero);
        // The camera may start in either view, so it is switched only if it isn't in the one the
        // row asks for.
        if (c.Cam.FPS != firstPerson) c.Cam.ChangeCamera();
        Look(c, new Vector2(0f, -mouseUp), 20);
        Assert.Equal(pitch, c.Cam.xRot, 3);
    }

    [Fact]
    public void The_same_mouse_movement_turns_the_view_the_same_whatever_the_frame_rate()
    {
        // Makes a separate world per frame time and drags the same 600 px over about half a
        // second, in fewer large steps or more small ones.
        float Turn(float frameTime)
        {
            using var c = new ControlsWorld(frameTime);
            c.w.AddPlayer(Vector3.Zero);
            var before = c.Cam.yRot;
            Look(c, new Vector2(600f, 0f), (int)(0.5f / frameTime));
            return c.Cam.yRot - before;
        }
        var slow = Turn(1f / 30f);
        var fast = Turn(1f / 120f);
        // The 7 is the sensitivity this expects by default. At that setting 720 px make 180
        // degrees, so 600 px should turn the view 150.
        Assert.Equal(600f * 7f * CameraController.LookDegreesPerPixel, slow, 2);
        Assert.Equal(slow, fast, 2);
    }

    /// <summary>A window's pointer: hiding it jumps it to the middle, as the desktop's does; it moves on from there.</summary>
    sealed class WindowPointer(Vector2 at) : IPointerDevice
    {
        public Vector2 Position { get; private set; } = at;
        public bool Hidden { get; private set; }

        public void Move(Vector2 by) => Position += by;

        /// <summary>
        /// The jump to the middle is what makes this pointer useful: if the input took it for hand
        /// movement, the view would swing.
        /// </summary>
        public void Hide()
        {
            Hidden = true;
            Position = new Vector2(640f, 360f);
        }

        public void Show(Vector2 at)
        {
            Hidden = false;
            Position = at;
        }
    }

    /// <summary>
    /// From slow to fast these rates spread the drag over 5, 12 and 86 frames, so one step is 144,
    /// 60 or about 8 px.
    /// </summary>
    [Theory]
    [InlineData(1f / 8f)]
    [InlineData(1f / 20f)]
    [InlineData(1f / 144f)]
    public void A_720_pixel_drag_through_the_window_turns_the_view_half_round_at_any_frame_rate_from_its_first_frame(float frameTime)
    {
        using var c = new ControlsWorld(frameTime);
        c.w.AddPlayer(Vector3.Zero);
        var hold = new PointerHold();
        var start = new Vector2(900f, 400f);
        var mouse = new WindowPointer(start);
        // The window updates the input before the game's frame, so the game sees this frame's
        // movement and the window learns of a capture one frame later.
        void Frame()
        {
            hold.Update(c.Keys, mouse, Vector2.One, focused: true);
            c.w.Frames(1);
        }
        Frame();
        var before = c.Cam.yRot;
        // the button goes down and the hand moves at once: the drag's first stretch falls in the frame the pointer is taken
        c.Keys.SetMouseButton(MouseButton.Right, true);
        var frames = (int)MathF.Round(0.6f / frameTime);
        for (var i = 0; i < frames; i++)
        {
            mouse.Move(new Vector2(720f / frames, 0f));
            Frame();
        }
        Frame();
        Assert.True(mouse.Hidden, "the pointer is not held while looking");
        Assert.Equal(180f, c.Cam.yRot - before, 1);
        c.Keys.SetMouseButton(MouseButton.Right, false);
        // Two frames are needed: the game lets go of the pointer in the first, and the window
        // shows it again in the second.
        Frame();
        Frame();
        // shown again where it was taken (the game asks for it on the press frame, the window takes it the next), and the
        // input has it there too: no jump
        Assert.False(mouse.Hidden);
        // The pointer may have moved two steps before it was taken, so at 8 frames per second X
        // can lie from 900 to 1188.
        Assert.InRange(mouse.Position.X, start.X, start.X + 2f * 720f / frames + 0.01f);
        Assert.Equal(mouse.Position, c.Keys.MousePosition);
        // Checked again after release, because a jump while showing the pointer would have turned
        // the view further.
        Assert.Equal(180f, c.Cam.yRot - before, 1);
    }

    [Fact]
    public void The_right_button_holds_the_pointer_while_looking_and_a_half_turn_is_a_720_pixel_drag()
    {
        using var c = new ControlsWorld();
        c.w.AddPlayer(Vector3.Zero);
        var edge = new Vector2(1910f, 540f); // the pointer starts next to the screen's right edge
        c.Keys.SetMousePosition(edge);
        c.Keys.SetMouseButton(MouseButton.Right, true);
        c.w.Frames(1);
        Assert.True(c.Keys.PointerCaptured);
        var before = c.Cam.yRot;
        for (var i = 0; i < 30; i++)
        {
            // Sends relative motion, 30 times 24 px, so the drag can go on past the screen edge
            // while the pointer position stays put.
            c.Keys.AddMouseMotion(new Vector2(24f, 0f));
            c.w.Frames(1);
        }
        Assert.Equal(180f, c.Cam.yRot - before, 1);
        Assert.Equal(edge, c.Keys.MousePosition);
        c.Keys.SetMouseButton(MouseButton.Right, false);
        c.w.Frames(1);
        Assert.False(c.Keys.PointerCaptured);

        // the sensitivity setting scales it: at 14 the same drag is a full turn
        c.Cam.sensitivity = 14;
        c.Keys.SetMouseButton(MouseButton.Right, true);
        c.w.Frames(1);
        // Read again after the press, so the second drag is measured on its own.
        before = c.Cam.yRot;
        c.Keys.AddMouseMotion(new Vector2(720f, 0f));
        c.w.Frames(1);
        Assert.Equal(360f, c.Cam.yRot - before, 1);
    }

    [Fact]
    public void Behind_a_wall_the_chase_camera_stays_at_half_its_distance_and_eases_back_out_after()
    {
        using var c = new ControlsWorld();
        // Sets both offsets to a known 6 m, so the distances below don't depend on the vehicle
        // used.
        var (_, car) = c.Driving(cs => cs.vehicle.CameraOffset = cs.vehicle.defaultCameraOffset = new Vector3(0f, 1.5f, -6f));
        c.Cam.ChangeCamera();
        c.w.Seconds(2f);
        Assert.Equal(-6f, c.Cam.zoom, 1);

        c.w.scene.BeginBuild();
        var wall = c.w.scene.CreateObject("Wall");
        // The wall's near face is 2.25 m behind the car, closer than half the camera distance, so
        // the expected -3 comes from the half-way stop and not from the wall.
        wall.Transform.Position = car.Transform.Position + new Vector3(0f, 2f, -2.5f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 8f, 0.5f));
        c.w.scene.EndBuild();
        c.w.Seconds(0.5f);
        Assert.Equal(-3f, c.Cam.zoom, 2);

        wall.SetActive(false);
        c.w.Frames(1);
        // One frame after the wall is gone the camera may have moved half a metre at most; the
        // full 6 m return only later.
        var first = c.Cam.zoom;
        Assert.InRange(first, -3.5f, -3f); // no jump
        c.w.Seconds(3f);
        Assert.Equal(-6f, c.Cam.zoom, 1);
    }

    [Fact]
    public void On_foot_the_camera_comes_right_up_to_a_wall()
    {
        using var c = new ControlsWorld();
        var player = c.w.AddPlayer(Vector3.Zero);
        c.Cam.ChangeCamera();
        c.w.Seconds(5f);
        Assert.Equal(-3.5f, c.Cam.zoom, 1);

        c.w.scene.BeginBuild();
        var wall = c.w.scene.CreateObject("Wall");
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 8f, 0.5f));
        c.w.scene.EndBuild();
        var back = -c.Cam.cameraParent!.Forward;
        // Placed along the camera's own line of sight and turned to face it, so the distance is
        // the same whatever the pitch. At 1.6 m it is nearer than half of the usual 3.5, which
        // shows that the half-way stop for cars doesn't apply on foot.
        wall.Transform.Position = c.Cam.cameraParent.Position + back * 1.6f;
        wall.Transform.Rotation = c.Cam.cameraParent.Rotation;
        c.w.Seconds(1f);
        Assert.InRange(c.Cam.zoom, -1.6f, -1f);
        _ = player;
    }

    [Fact]
    public void A_wall_right_behind_the_player_hides_the_avatar_instead_of_showing_its_face_and_it_comes_back_after()
    {
        using var c = new ControlsWorld();
        var player = c.w.AddPlayer(Vector3.Zero);
        // The player gets a renderer of its own here, so there is something to see being hidden.
        var body = player.SceneObject.CreateChild("Body").AddComponent<MeshRenderer>();
        c.Cam.ChangeCamera();
        c.w.Seconds(3f);
        Assert.True(body.Enabled);

        c.w.scene.BeginBuild();
        var wall = c.w.scene.CreateObject("Wall");
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 8f, 0.5f));
        c.w.scene.EndBuild();
        // A wall at 0.6 m forces the camera inside AvatarHideDistance, where the avatar would fill
        // the view.
        wall.Transform.Position = c.Cam.cameraParent!.Position - c.Cam.cameraParent.Forward * 0.6f;
        wall.Transform.Rotation = c.Cam.cameraParent.Rotation;
        c.w.Seconds(1f);
        Assert.True(-c.Cam.zoom < CameraController.AvatarHideDistance, $"zoom {c.Cam.zoom}");
        Assert.False(body.Enabled);
        Assert.True(c.Cam.AvatarHidden);

        wall.Transform.Position += c.Cam.cameraParent.Forward * -20f;
        c.w.Seconds(2f);
        Assert.True(body.Enabled);
    }

    [Fact]
    public void The_chase_camera_catches_up_with_a_slow_turn_within_about_a_second()
    {
        using var c = new ControlsWorld();
        var (_, car) = c.Driving();
        c.Cam.ChangeCamera();
        c.Keys.SetKey(Key.W, true);
        c.w.Seconds(1.5f);
        c.Keys.SetKey(Key.W, false);
        // The turn is made while coasting, with W released; the 1.2 seconds after it are the time
        // the camera has to catch up.
        c.Keys.SetKey(Key.D, true);
        c.w.Seconds(1.5f);
        c.Keys.SetKey(Key.D, false);
        c.w.Seconds(1.2f);
        // DeltaAngle gives the shortest way round, so 359 and 1 degree count as 2 apart.
        var lag = MathF.Abs(MathUtil.DeltaAngle(c.Cam.yRot, MathUtil.WrapAngle(car.Transform.EulerAngles.Y)));
        // Makes sure the car is still rolling, so the lag is measured on a moving car.
        Assert.True(car.speed > 2f, $"the car stopped ({car.speed:0.0})");
        Assert.True(lag < 8f, $"the camera is {lag:0} degrees behind the car a second after the turn");
    }

    [Fact]
    public void Switching_views_flips_the_culling_and_tells_the_listeners()
    {
        using var c = new ControlsWorld();
        c.w.scene.BeginBuild();
        var camera = c.Cam.SceneObject.AddComponent<Camera>();
        c.w.scene.EndBuild();
        c.Cam.cam = camera;
        var told = 0;
        c.Cam.onCameraChanged += () => told++;
        c.Cam.ChangeCamera();
        Assert.Equal(CameraController.AllLayers, camera.CullingMask.Value);
        // The button version also plays the click sound, and each of the two switches notifies the
        // listeners once.
        c.Cam.ChangeCameraButton();
        Assert.Equal(CameraController.FirstPersonMask, camera.CullingMask.Value);
        Assert.Equal("Click", c.w.sounds.lastSound);
        Assert.Equal(2, told);
    }

    [Fact]
    public void The_pre_race_sweep_suspends_the_view_and_gives_first_person_back()
    {
        using var c = new ControlsWorld();
        c.Driving();
        Assert.True(c.Cam.FPS);
        c.Cam.CameraAnim();
        Assert.True(c.Cam.anim);
        Assert.False(c.Cam.FPS);
        // The sweep must finish within 1.7 seconds and restore the view that was active before it.
        c.w.Seconds(1.7f);
        Assert.False(c.Cam.anim);
        Assert.True(c.Cam.FPS);
    }

    [Theory]
    [InlineData(Vehicle.Class.Sport, 150f)]
    [InlineData(Vehicle.Class.Utility, 0f)]
    public void Reversing_in_first_person_looks_back_except_in_utility_vehicles(Vehicle.Class type, float yaw)
    {
        using var c = new ControlsWorld();
        var (_, car) = c.Driving(cs => cs.vehicle.type = type);
        c.Input.SelectInputType(VehicleInputKest.Realistic);
        // With the shifter at -1, the W throttle drives the car backwards.
        c.Input.shifter!.Value = -1f;
        c.Keys.SetKey(Key.W, true);
        // Waits for real backward speed, then gives the view time to finish turning before the yaw
        // is read.
        c.w.Until("reversing", () => car.carController!.LocalVelocity.Z < -3f, 6f);
        c.w.Seconds(1.5f);
        Assert.Equal(yaw, c.Cam.yRot, 0);
    }

    [Fact]
    public void Looking_around_while_driving_stops_the_follow_until_let_go()
    {
        using var c = new ControlsWorld();
        var (_, car) = c.Driving();
        c.Cam.ChangeCamera();
        c.Keys.SetKey(Key.W, true);
        c.w.Seconds(2f);
        var carYaw = MathUtil.WrapAngle(car.Transform.EulerAngles.Y);
        Assert.Equal(0f, MathUtil.DeltaAngle(c.Cam.yRot, carYaw), 0);

        c.Keys.SetMousePosition(new Vector2(500f, 500f));
        c.Keys.SetMouseButton(MouseButton.Right, true);
        // Registers the press at the old position first, so the following move counts in full.
        c.w.Frames(1);
        c.Keys.SetMousePosition(new Vector2(780f, 500f)); // 280 px: 70 degrees
        c.w.Seconds(1f);
        // A second later the offset is still near 70 degrees, so the follow has not pulled the
        // view back; the band allows for the car's own small turns.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(c.Cam.yRot, MathUtil.WrapAngle(car.Transform.EulerAngles.Y))), 60f, 80f);
        c.Keys.SetMouseButton(MouseButton.Right, false);
        c.w.Seconds(3f);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(c.Cam.yRot, MathUtil.WrapAngle(car.Transform.EulerAngles.Y))), 0f, 10f);
    }
}
