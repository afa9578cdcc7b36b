using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Core;

namespace Vantreo.Game.Tests.Controls;

/// <summary>The small headless town with the on-screen controls built and a player standing beside a car.</summary>
sealed class ControlsWorld : IDisposable
{
    public readonly GameWorld w;
    public readonly Canvas canvas;
    public InputManager Input => w.input;
    public CameraController Cam => w.cam;
    public InputState Keys => w.host.Input;

    public ControlsWorld(float frameTime = 1f / 60f)
    {
        w = new GameWorld(frameTime: frameTime);
        w.input.Enabled = true; // the game-core world switches it off; here it reads the keys, pad and controls
        w.scene.BeginBuild();
        canvas = ControlsLayout.Build(w.scene, w.input);
        w.scene.EndBuild();
    }

    /// <summary>A car at the origin and the player at its left door, standing in its enter zone.</summary>
    public (PlayerControlls player, CarSystem car) PlayerBesideCar(Action<CarSystem>? configure = null)
    {
        var car = w.AddCar(Vector3.Zero, configure: configure);
        var player = w.AddPlayer(new Vector3(-1.8f, 0f, 0f));
        w.Seconds(0.5f);
        return (player, car);
    }

    public (PlayerControlls player, CarSystem car) Driving(Action<CarSystem>? configure = null)
    {
        var (player, car) = PlayerBesideCar(configure);
        Input.EnterExit();
        w.Frames(2);
        return (player, car);
    }

    /// <summary>Holds a key for a while of game time.</summary>
    public void Hold(Key key, float seconds)
    {
        Keys.SetKey(key, true);
        w.Seconds(seconds);
        Keys.SetKey(key, false);
        w.Frames(1);
    }

    public void Tap(Key key)
    {
        Keys.TapKey(key);
        w.Frames(1);
    }

    public void Dispose() => w.Dispose();
}

static class GameWorldExtensions
{
    /// <summary>Runs two frames and reads an image's tint.</summary>
    public static Color Frames2(this Vantreo.Game.Tests.Core.GameWorld w, UiImage image)
    {
        w.Frames(2);
        return image.Color;
    }
}
