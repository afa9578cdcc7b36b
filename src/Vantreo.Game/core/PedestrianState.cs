/*
 * Tells whether a pedestrian is walking or has stopped.
 */
namespace Vantreo.Game;

public enum PedestrianState
{
    Walk = 0,
    Stop = 1,
}
