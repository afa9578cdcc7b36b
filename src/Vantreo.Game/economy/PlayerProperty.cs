/*
 * Tags a property as one of four single-bit kinds, a utility garage unless set.
 */
namespace Vantreo.Game;

/// <summary>What a property is.</summary>
public class PlayerProperty
{
    [Flags]
    public enum Type
    {
        UtilityGarage = 1,
        TuningGarage = 2,
        GasStation = 4,
        CarWash = 8,
    }

    public Type type = Type.UtilityGarage;
}
