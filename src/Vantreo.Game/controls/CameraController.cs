using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Drives the game camera. For now only the camera and the two values the settings choose.</summary>
public class CameraController : Component
{
    public Camera? cam;

    /// <summary>Roll the view with the tilt steering.</summary>
    public bool camHorizontalTilt;

    /// <summary>Touch-look sensitivity.</summary>
    public int sensitivity = 100;
}
