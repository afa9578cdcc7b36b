namespace Vantreo.Game;

/// <summary>Which light maps are active. Vehicles treat everything but <see cref="Day"/> as night.</summary>
public enum GlobalLightingStatus
{
    None = 0,
    Day = 1,
    Night = 2,
}
