/*
 * Rim shape chosen by RimDefinition.style; Spoke, value zero, is the default.
 */
namespace Vantreo.Game.Catalogue;

public enum RimStyle
{
    Spoke,
    Split,
    Mesh,
    Turbine,
    Disc,
}
