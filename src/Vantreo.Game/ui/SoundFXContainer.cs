using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The named list of interface sounds.</summary>
public sealed class SoundFXContainer
{
    /// <summary>The names the game plays, each a WAV file of that name under "assets/sounds/ui/".</summary>
    public static readonly string[] SoundNames =
    [
        "Click", "Open", "Money", "Unlock", "Checkpoint", "Chest", "Water",
        "Upgrade_color", "Upgrade_performance", "Upgrade_wheels", "Door_open", "Door_close", "Door_garage",
    ];

    public const string Folder = "assets/sounds/ui/";

    public List<SoundEFX> soundEFXes = new();

    /// <summary>The clip of the first entry named exactly <paramref name="name"/>, or null.</summary>
    public AudioClip? PlayFX(string? name)
    {
        if (name == null) return null;
        for (var i = 0; i < soundEFXes.Count; i++)
        {
            var e = soundEFXes[i];
            if (e != null && string.Equals(e.name, name, StringComparison.Ordinal)) return e.clip;
        }
        return null;
    }

    static SoundFXContainer? shared;

    /// <summary>The game's interface sounds, read once from the content store and shared (clips are never changed).</summary>
    public static SoundFXContainer Default => shared ??= LoadDefault();

    /// <summary>The game's interface sounds read from the content store; a missing file leaves its name silent (logged).</summary>
    public static SoundFXContainer LoadDefault()
    {
        var container = new SoundFXContainer();
        foreach (var name in SoundNames)
        {
            var clip = AudioClip.Load(Folder + name + ".wav");
            if (clip != null) container.soundEFXes.Add(new SoundEFX { name = name, clip = clip });
        }
        return container;
    }
}
