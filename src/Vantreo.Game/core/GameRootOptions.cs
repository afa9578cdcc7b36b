using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game;

/// <summary>What <see cref="TownGameSetup.BuildRoot"/> builds and from which data.</summary>
public sealed class GameRootOptions
{
    public GameParts parts = GameParts.Town;
    /// <summary>Palettes, upgrade cost curve and rim lists for the scene root; none when null.</summary>
    public VehicleCatalogue? catalogue;
    /// <summary>False for the interface alone, as the start menu has it: no game manager (and no saving or settings).</summary>
    public bool gameManager = true;
    /// <summary>The built town: its reset point and its loading tips and pictures.</summary>
    public TownWorld? world;
    /// <summary>Where a player who fell out of the world is put back, when there is no town.</summary>
    public Transform? resetPoint;
    /// <summary>With the interface: whether it has a loading screen.</summary>
    public bool loadingScreen = true;
    /// <summary>Loading screen tips and pictures when there is no town to take them from.</summary>
    public IReadOnlyList<string>? tips;
    public IReadOnlyList<Sprite>? pictures;
    /// <summary>A save system made elsewhere, used instead of the one <see cref="GameParts.Saving"/> adds.</summary>
    public ProgressManager? progress;
    /// <summary>Icons for the minimap; the game's own set when null.</summary>
    public GameIcons? icons;
    /// <summary>Runs on the game manager as it is added, after the parts are wired in and before its creation call.</summary>
    public Action<GameManager>? configure;

    public static GameRootOptions Town(TownWorld? world, VehicleCatalogue catalogue) => new() { world = world, catalogue = catalogue };
}
