using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Gets the showcase player into the car and drives off a little, so the driving HUD has something to show.</summary>
public class ControlsShowcaseDriver : GameComponent
{
    public bool thirdPerson;
    int frame;

    protected override void OnFrame()
    {
        frame++;
        var gm = Game;
        var input = gm?.inputManager;
        if (gm?.player == null || input == null) return;
        if (frame == 5 && gm.player.condition == Player.Status.OnFoot) input.EnterExit();
        if (frame == 8)
        {
            if (thirdPerson && gm.cameraController is { FPS: true } cam) cam.ChangeCamera();
            input.headlightsButton?.Tap();
            input.LeftBlinker();
            input.gasPedal?.KeyDown();
        }
        if (frame == 150) input.gasPedal?.KeyUp();
    }
}
