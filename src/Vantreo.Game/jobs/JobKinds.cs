namespace Vantreo.Game;

/// <summary>What each job kind pays, how long it allows per checkpoint, its icon, and its panel title and description.</summary>
public static class JobKinds
{
    /// <summary>Base pay of a kind; any other value pays 5000.</summary>
    public static float BasePay(Activities.EventActivity kind) => kind switch
    {
        Activities.EventActivity.Courier => 6000f,
        Activities.EventActivity.Aggregate => 3500f,
        Activities.EventActivity.Wood => 4000f,
        Activities.EventActivity.Fuel => 5000f,
        Activities.EventActivity.Tow => 3000f,
        Activities.EventActivity.Resupply => 4000f,
        Activities.EventActivity.Waste => 5000f,
        _ => 5000f,
    };

    /// <summary>Seconds allowed per checkpoint; null for a value that is no job kind (the limit stays as it was).</summary>
    public static float? SecondsPerCheckpoint(Activities.EventActivity kind) => kind switch
    {
        Activities.EventActivity.Courier => 60f,
        Activities.EventActivity.Aggregate => 200f,
        Activities.EventActivity.Wood => 200f,
        Activities.EventActivity.Fuel => 200f,
        Activities.EventActivity.Tow => 100f,
        Activities.EventActivity.Resupply => 160f,
        Activities.EventActivity.Waste => 60f,
        _ => null,
    };

    /// <summary>The kind's entry of the icon set, or null.</summary>
    public static GameIcons.Icons? Icon(GameIcons? icons, Activities.EventActivity kind) => icons == null ? null : kind switch
    {
        Activities.EventActivity.Courier => icons.courierJob,
        Activities.EventActivity.Aggregate => icons.aggregateJob,
        Activities.EventActivity.Wood => icons.woodJob,
        Activities.EventActivity.Fuel => icons.fuelJob,
        Activities.EventActivity.Tow => icons.towJob,
        Activities.EventActivity.Resupply => icons.resuplyJob,
        Activities.EventActivity.Waste => icons.recycleJob,
        _ => null,
    };

    /// <summary>The star state's entry of the icon set: 0 new, then one to three stars.</summary>
    public static GameIcons.Icons? StarsIcon(GameIcons? icons, int stars) => icons == null ? null : stars switch
    {
        <= 0 => icons.newEvent,
        1 => icons.stars1,
        2 => icons.stars2,
        _ => icons.stars3,
    };

    /// <summary>Title of an activity on the preparation and results panels.</summary>
    public static string Title(Activities.EventActivity kind) => kind switch
    {
        Activities.EventActivity.Race => "RACE",
        Activities.EventActivity.DragRace => "DRAG RACE",
        Activities.EventActivity.TimeAttack => "TIME ATTACK",
        Activities.EventActivity.Rally => "RALLY",
        Activities.EventActivity.OffRoadRace => "OFF-ROAD RACE",
        Activities.EventActivity.Drifting => "DRIFTING",
        Activities.EventActivity.Courier => "COURIER",
        Activities.EventActivity.Aggregate => "AGGREGATE DELIVERY",
        Activities.EventActivity.Wood => "TIMBER DELIVERY",
        Activities.EventActivity.Fuel => "FUEL DELIVERY",
        Activities.EventActivity.Tow => "TOWING",
        Activities.EventActivity.Resupply => "RESUPPLY",
        Activities.EventActivity.Waste => "WASTE CCOLLECTION",
        _ => "",
    };

    /// <summary>The job's description on the preparation panel.</summary>
    public static string Description(Activities.EventActivity kind) => kind switch
    {
        Activities.EventActivity.Courier => "As a Courier, your primary responsibility will be delivering packages to various locations promptly and efficiently. This role requires reliability, attention to detail, and a commitment to excellent customer service.",
        Activities.EventActivity.Aggregate => "As an Aggregate Truck Driver, you will play a crucial role in transporting aggregate materials to construction sites within the city and to the port. Safety, efficiency, and timely delivery are paramount in this role.",
        Activities.EventActivity.Wood => "As a Timber Delivery Driver, you will be responsible for transporting timber to a furniture factory and the port. This role requires a keen sense of responsibility, excellent driving skills, and a commitment to safety and timeliness.",
        Activities.EventActivity.Fuel => "As a Fuel Truck Driver, your primary responsibility will be transporting fuel safely and efficiently to local gas stations and the port. Safety, precision, and adherence to strict regulations are paramount in this role.",
        Activities.EventActivity.Tow => "As a Tow Truck Driver, your main role is to safely tow and transport disabled, accident-involved, or illegally parked vehicles to designated locations, such as repair shops or impound lots. Safety and compliance with towing regulations are key priorities in this position.",
        Activities.EventActivity.Resupply => "As a Resupply Truck Driver, your primary responsibility is to ensure the timely and efficient delivery of essential goods and supplies to various destinations. This role demands a high level of reliability, meticulous attention to detail, and an unwavering dedication to providing exceptional service to your clients and recipients.",
        Activities.EventActivity.Waste => "As a Waste Collection Truck Driver, your primary responsibility is to efficiently collect and transport waste materials from various sources to recycling plants or disposal facilities. This role demands strong driving skills, attention to detail, and a commitment to maintaining a clean and sustainable environment. You play a vital role in keeping communities clean and promoting responsible waste management..",
        _ => "",
    };
}
