using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The follow / first-person camera.</summary>
public class CameraController : Component
{
    /// <summary>The camera is first-person.</summary>
    public bool FPS;
    public int rotationResets;

    /// <summary>Switches between first- and third-person.</summary>
    public void ChangeCamera() => FPS = !FPS;

    /// <summary>Puts the camera behind the player again.</summary>
    public void ResetCameraRotation() => rotationResets++;
}
