using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The shared job trailer: couples to the scene root's current vehicle and carries its own payloads.</summary>
public class TrailerController : Component
{
    public List<Vehicle.Payload> payload = new();
    public GameManager? GM;

    /// <summary>Couples the trailer to the scene root's current vehicle.</summary>
    public virtual void ConnectTrailer()
    {
        GM = GameManager.Instance;
        SceneObject.SetActive(true);
        var car = GM?.car;
        if (car != null) car.vehicle.trailerConnected = true;
    }

    /// <summary>Uncouples and hides the trailer.</summary>
    public virtual void DisconnectTrailer()
    {
        SceneObject.SetActive(false);
        var car = GameManager.Instance?.car;
        if (car != null) car.vehicle.trailerConnected = false;
    }
}
