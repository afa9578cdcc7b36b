namespace Vantreo.Game.Catalogue;

/// <summary>The body shapes the model builder knows how to make.</summary>
public enum VehicleBodyType
{
    Hatchback,
    Sedan,
    Coupe,
    MuscleCar,
    Supercar,
    Hypercar,
    SUV,
    Van,
    DumpTruck,
    FlatbedTruck,
    Tanker,
    GarbageTruck,
    Trailer,
}
