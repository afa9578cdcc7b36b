using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Saves a house: whether the player owns it, lives in it (the home) and lets it, and the clock time from which its
/// rent counts. The house zone (<see cref="HouseTrigger"/>) does not carry that state yet, so this component holds it
/// for the house: <see cref="houseOwned"/>, <see cref="home"/>, <see cref="rented"/>, <see cref="timeSinceIsRented"/>
/// and the <see cref="spawnPoint"/> the player wakes at. <see cref="owned"/> marks the house a new game starts in.
/// </summary>
public sealed partial class HouseInfo : GameComponent, ISaveable
{
    /// <summary>The house's zone, among the object's children.</summary>
    public HouseTrigger? house;

    /// <summary>Set on the one house a new game starts with (it is owned and the home).</summary>
    public bool owned;

    // the house's state
    public bool houseOwned;
    public bool home;
    public bool rented;
    /// <summary>Minutes after midnight from which the rent is counted.</summary>
    public float timeSinceIsRented;
    /// <summary>Where the player stands in the home after a load.</summary>
    public Transform? spawnPoint;

    /// <summary>How far above the spawn point the player is put down, metres.</summary>
    public const float StandingSkin = 0.05f;


    protected override void OnCreate()
    {
        if (house == null) GetResources();
    }

    public void GetResources()
    {
        house ??= GetComponentInChildren<HouseTrigger>(true);
        GM ??= GameManager.Instance;
        if (house == null || GM == null) Log.Warning("Resources can't be retrived" + Name);
    }

    public object CaptureState() => new SaveData
    {
        owned = houseOwned,
        home = home,
        rented = rented,
        timeSinceIsRented = timeSinceIsRented,
    };

    public void RestoreState(object state)
    {
        var s = (SaveData)state;
        houseOwned = s.owned;
        home = s.home;
        rented = s.rented;
        timeSinceIsRented = RestoredRentTime(s.timeSinceIsRented);
        if (home && houseOwned) MovePlayerHome();
    }

    public void LoadBasic()
    {
        rented = false;
        timeSinceIsRented = 0f;
        houseOwned = home = owned;
        if (owned) MovePlayerHome();
    }

    /// <summary>Stands the player at the home's spawn point, walking, with the view turned back behind them.</summary>
    void MovePlayerHome()
    {
        var gm = Game;
        var player = gm?.player;
        if (player == null || spawnPoint == null) return;
        player.Teleport(spawnPoint, true);
        // put exactly on the ground the walking capsule grazes it and cannot step off: a skin above, it settles
        player.Transform.Position += System.Numerics.Vector3.UnitY * StandingSkin;
        gm!.cameraController?.ResetCameraRotation();
    }
}
