using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// One gate of a race track. The player's car passing it while it is the next one unlocked marks it passed;
/// opponents count their own passes here. Only the next gate shows its marker.
/// </summary>
public class Checkpoint : GameComponent
{
    public enum State { Free = 0, Next = 1, Close = 2 }

    public bool playerHasPass;
    public bool locked = true;
    public State state;
    /// <summary>Opponents that have passed this gate in the current run.</summary>
    public readonly List<Transform> carsPassHere = new();
    public Vector3 botWaypoint;
    public SceneObject? icon;
    public SceneObject? iconMap;
    public Transform? _transform;
    public RaceEvent? raceEvent;

    protected override void OnEnable()
    {
        _transform = Transform;
        raceEvent ??= GetComponentInParent<RaceEvent>(true);
        playerHasPass = false;
        locked = true;
        ChangeFlagsColor(State.Free);
    }

    protected override void OnDisable() => CleanCPData();

    public void CleanCPData()
    {
        carsPassHere.Clear();
        playerHasPass = false;
        locked = true;
        ChangeFlagsColor(State.Close);
    }

    public void ChangeFlagsColor(State s)
    {
        state = s;
        var shown = s != State.Close;
        icon?.SetActive(s == State.Next);
        iconMap?.SetActive(shown && s == State.Next);
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        var owner = contact.OtherOwner;
        var bot = contact.OtherComponent<RacingAIVehicle>();
        if (bot != null && bot.isActiveAndRacing)
        {
            bot.PassedCheckpoint(this);
            return;
        }
        if (locked || owner.Tag != Tags.Vehicle) return;
        var car = Game?.car;
        if (car == null || contact.OtherComponent<CarSystem>() != car) return;
        playerHasPass = true;
        UiUtilities.Instance?.PlaySound("Checkpoint");
    }
}
