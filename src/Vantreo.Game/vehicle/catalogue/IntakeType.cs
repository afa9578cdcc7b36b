namespace Vantreo.Game.Catalogue;

/// <summary>Forced induction fitted with the turbo upgrade.</summary>
public enum IntakeType
{
    Turbocharger = 0,
    Supercharger = 1,
}
