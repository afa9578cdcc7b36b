namespace Vantreo.Game;

public sealed partial class HouseInfo
{
    /// <summary>A house's saved ownership, home flag and rent.</summary>
    public sealed class SaveData
    {
        public bool owned;
        public bool home;
        public bool rented;
        public float timeSinceIsRented;
    }

    /// <summary>The clock time from which rent is counted, kept within a day (not a number becomes 0).</summary>
    public static float RestoredRentTime(float stored) => float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1440f) : 0f;
}
