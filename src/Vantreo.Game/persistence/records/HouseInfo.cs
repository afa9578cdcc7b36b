using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Saves a house: whether the player owns it, lives in it (the home) and lets it, and the clock time from which its
/// rent counts, all held by the house's zone (<see cref="HouseTrigger"/>), and stands the player at the home's
/// <see cref="spawnPoint"/> after a load. <see cref="owned"/> marks the house a new game starts in.
/// </summary>
public sealed partial class HouseInfo : GameComponent, ISaveable
{
    /// <summary>The house's zone, among the object's children.</summary>
    public HouseTrigger? house;

    /// <summary>Set on the one house a new game starts with (it is owned and the home).</summary>
    public bool owned;

    // the house's state lives on its zone; these read and write it there (or here, for a house without a zone)
    bool ownedHere, homeHere, rentedHere;
    float rentFromHere;

    public bool houseOwned
    {
        get => house != null ? house.owned : ownedHere;
        set { if (house != null) house.owned = value; else ownedHere = value; }
    }

    public bool home
    {
        get => house != null ? house.home : homeHere;
        set { if (house != null) house.home = value; else homeHere = value; }
    }

    public bool rented
    {
        get => house != null ? house.rented : rentedHere;
        set { if (house != null) house.rented = value; else rentedHere = value; }
    }

    /// <summary>Minutes after midnight from which the rent is counted.</summary>
    public float timeSinceIsRented
    {
        get => house != null ? house.timeSinceIsRented : rentFromHere;
        set { if (house != null) house.timeSinceIsRented = value; else rentFromHere = value; }
    }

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
        house?.CheckHouse();
        if (home && houseOwned) MovePlayerHome();
    }

    public void LoadBasic()
    {
        rented = false;
        timeSinceIsRented = 0f;
        houseOwned = home = owned;
        house?.CheckHouse();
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
