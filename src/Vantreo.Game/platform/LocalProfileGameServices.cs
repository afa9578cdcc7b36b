using System.Text;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The desktop's stand-in for the game services: signing in names a local profile, kept in the cloud stand-in's
/// folder, and switches the saved games to that folder. A remembered profile is signed in again when the services
/// start, as a phone does for a player it knows. Signing in needs the network, as the real services would: without
/// it the sign-in fails. The name itself comes from <see cref="askName"/> (the start menu's sign-in panel); without
/// one the sign-in counts as cancelled. Only the player's chosen name is stored; there is no password.
/// </summary>
public sealed class LocalProfileGameServices : IGameServices
{
    public const string ProfileFile = "profile.txt";
    public const int MaxNameLength = 20;

    readonly string folder;
    readonly Func<bool> reachable;
    readonly SavedGamesFolder savedGames;
    readonly List<Action> pending = new();
    string userName = "";
    Texture? image;

    /// <summary>Asks the player for a name and hands the answer on (null: the player cancelled).</summary>
    public Action<Action<string?>>? askName;

    public LocalProfileGameServices(string cloudFolder, Func<bool> reachable)
    {
        folder = cloudFolder;
        this.reachable = reachable;
        savedGames = new SavedGamesFolder(cloudFolder);
    }

    public bool IsAuthenticated => savedGames.signedIn;
    public string UserName => IsAuthenticated ? userName : "";
    public Texture? UserImage => IsAuthenticated ? image : null;
    public bool DebugLogging { get; set; }
    public ISavedGames SavedGames => savedGames;
    public bool HasPending => pending.Count > 0;
    public string ProfilePath => Path.Combine(folder, ProfileFile);

    /// <summary>A name the profile accepts: 1 to 20 letters, digits, spaces, '-', '_' or '.', not starting or ending with a space.</summary>
    public static bool ValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name.Trim().Length != name.Length) return false;
        foreach (var c in name)
            if (!NameCharacter(c)) return false;
        return true;
    }

    public static bool NameCharacter(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.';

    public void Activate()
    {
        if (IsAuthenticated) return;
        var stored = StoredName();
        if (stored == null) return;
        if (!reachable())
        {
            Debug("Game services: a profile is stored but there is no network; not signed in.");
            return;
        }
        SignIn(stored);
        Debug("Game services: signed in again from the stored profile.");
    }

    public void Authenticate(Action<SignInStatus> callback)
    {
        if (IsAuthenticated)
        {
            pending.Add(() => callback(SignInStatus.Success));
            return;
        }
        if (!reachable())
        {
            pending.Add(() => callback(SignInStatus.InternalError));
            return;
        }
        var stored = StoredName();
        if (stored != null)
        {
            pending.Add(() =>
            {
                SignIn(stored);
                callback(SignInStatus.Success);
            });
            return;
        }
        if (askName == null)
        {
            pending.Add(() => callback(SignInStatus.Canceled));
            return;
        }
        askName(name => pending.Add(() => callback(Named(name))));
    }

    SignInStatus Named(string? name)
    {
        if (name == null) return SignInStatus.Canceled;
        name = name.Trim();
        if (!ValidName(name))
        {
            Log.Warning("Game services: the name offered for the profile is not one it accepts; sign-in cancelled.");
            return SignInStatus.Canceled;
        }
        if (!reachable()) return SignInStatus.InternalError;
        try
        {
            Directory.CreateDirectory(folder);
            var tmp = ProfilePath + ".tmp";
            GuardedFile.WriteNew(tmp, Encoding.UTF8.GetBytes(name), durable: true);
            File.Move(tmp, ProfilePath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Game services: the profile could not be stored: {e.Message}");
            return SignInStatus.InternalError;
        }
        SignIn(name);
        return SignInStatus.Success;
    }

    void SignIn(string name)
    {
        userName = name;
        image = Picture(name);
        savedGames.signedIn = true;
    }

    /// <summary>The stored profile's name, or null when there is none or it is not one the profile accepts.</summary>
    string? StoredName()
    {
        try
        {
            if (!GuardedFile.IsPresent(ProfilePath)) return null;
            var name = GuardedFile.ReadAllText(ProfilePath, 256).Trim();
            if (ValidName(name)) return name;
            Log.Warning("Game services: the stored profile is damaged; the player signs in anew.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game services: the stored profile cannot be read: {e.Message}");
            return null;
        }
    }

    public void Update(float deltaSeconds)
    {
        // callbacks may ask again: those wait for the next frame
        var n = pending.Count;
        for (var i = 0; i < n; i++) pending[i]();
        pending.RemoveRange(0, n);
        savedGames.Update(deltaSeconds);
    }

    void Debug(string line)
    {
        if (DebugLogging) Log.Info(line);
    }

    /// <summary>The profile's picture: a disc in a colour of the name's own.</summary>
    static Texture Picture(string name)
    {
        const int size = 64;
        var hash = 17u;
        foreach (var c in name) hash = hash * 31u + c;
        var hue = hash % 360u / 360f;
        var tint = Hsv(hue, 0.55f, 0.85f);
        var t = new Texture("profile", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                t.SetPixel(x, y, dx * dx + dy * dy <= size * size / 4f ? tint : Color.Clear);
            }
        return t;
    }

    static Color Hsv(float h, float s, float v)
    {
        var i = (int)(h * 6f) % 6;
        var f = h * 6f - MathF.Floor(h * 6f);
        float p = v * (1f - s), q = v * (1f - f * s), u = v * (1f - (1f - f) * s);
        return i switch
        {
            0 => new Color(v, u, p), 1 => new Color(q, v, p), 2 => new Color(p, v, u),
            3 => new Color(p, q, v), 4 => new Color(u, p, v), _ => new Color(v, p, q),
        };
    }
}
