namespace Vantreo.Game;

/// <summary>The pieces of the scene root <see cref="TownGameSetup.BuildRoot"/> puts together; the town takes them all.</summary>
[Flags]
public enum GameParts
{
    None = 0,
    /// <summary>The utilities with the interface sounds, the texts, the overlay with its dialog, notice and loading screen, and the UI manager.</summary>
    Interface = 1 << 0,
    Input = 1 << 1,
    Jobs = 1 << 2,
    Tutorial = 1 << 3,
    Minimap = 1 << 4,
    /// <summary>Clock, objectives, daily rewards, vehicle selector, houses, properties, bonus boxes, traffic, tuning, test drives, bots, character.</summary>
    Managers = 1 << 5,
    /// <summary>The game camera: a camera with the audio listener and the camera controller.</summary>
    Camera = 1 << 6,
    /// <summary>The save system with the game manager's saving entity, the player's statistics and the game's own record.</summary>
    Saving = 1 << 7,
    /// <summary>The settings page and its saving entity (needs the input manager and the camera).</summary>
    Settings = 1 << 8,
    /// <summary>The panels canvas with the menu and the settings screen (needs the interface).</summary>
    Panels = 1 << 9,
    Town = Interface | Input | Jobs | Tutorial | Minimap | Managers | Camera | Saving | Settings | Panels,
}
