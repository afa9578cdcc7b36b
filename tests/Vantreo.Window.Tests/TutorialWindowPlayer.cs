using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Vantreo.Window.Tests;

/// <summary>What a <c>--dev</c> run writes to telemetry.txt, read back: one list of values per key (places and map
/// icons keyed "place NAME" and "icon NAME").</summary>
sealed class Telemetry
{
    readonly Dictionary<string, string[]> lines = new();

    public Telemetry(string text)
    {
        foreach (var raw in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if ((parts[0] == "place" || parts[0] == "icon") && parts.Length > 1) lines[parts[0] + " " + parts[1]] = parts[2..];
            else lines[parts[0]] = parts[1..];
        }
    }

    public bool Has(string key) => lines.ContainsKey(key);
    public string[] this[string key] => lines.TryGetValue(key, out var v) ? v : [];
    public float Num(string key, int i) => float.Parse(this[key][i], CultureInfo.InvariantCulture);

    public int Frame => Has("frame") ? (int)Num("frame", 0) : -1;
    public bool Tutorial => this["tutorial"] is [var d, ..] && d == "1";
    public int Step => Has("tutorial") ? (int)Num("tutorial", 1) : -1;
    public bool TutorialSaved => this["tutorial"] is [_, _, var s] && s == "1";
    public string Condition => this["player"] is [var c, ..] ? c : "";
    public string Action => this["player"] is [_, var a, ..] ? a : "";
    public bool InVehicle => Condition == "InVehicle";
    public Vector2 Player => new(Num("player", 2), Num("player", 3));
    public int Refill => (int)Num("player", 5);
    public bool HasCar => Has("car");
    public Vector2 Car => new(Num("car", 1), Num("car", 2));
    public float CarYaw => Num("car", 3);
    public float Speed => Num("car", 4);
    public int Nos => (int)Num("car", 5);
    public float CameraYaw => Has("camera") ? Num("camera", 0) : 0f;
    public bool Loading => this["screens"] is [var l, ..] && l == "1";
    public bool BigMap => this["screens"] is [_, var m, ..] && m == "1";
    public bool EventPrep => this["screens"] is [_, _, var e, ..] && e == "1";
    public bool EventOver => this["screens"] is [_, _, _, var e, ..] && e == "1";
    public bool Tuning => this["screens"] is [_, _, _, _, var e, ..] && e == "1";
    public bool HousePanel => this["screens"] is [_, _, _, _, _, var e, ..] && e == "1";
    public string? Dialog => this["dialog"] is [var d, ..] ? d.Replace('_', ' ') : null;
    public Vector2 Place(string name) => new(Num("place " + name, 0), Num("place " + name, 1));
    /// <summary>The player stands in a place of that kind (store, shop, house, property, race, job, station).</summary>
    public bool Offers(string kind) => Array.IndexOf(this["offers"], kind) >= 0;
    public bool HasGate => Has("gate");
    public Vector2 Gate => new(Num("gate", 0), Num("gate", 1));
    public int GateIndex => (int)Num("gate", 2);

    /// <summary>The middle of a control's rectangle on screen, or null when it is not up.</summary>
    public Vector2? Centre(string key) =>
        this[key] is [var x, var y, var w, var h, ..]
            ? new Vector2(F(x) + F(w) / 2, F(y) + F(h) / 2)
            : null;

    public List<Vector2> Route(string key)
    {
        var v = this[key];
        var list = new List<Vector2>(v.Length / 2);
        for (var i = 0; i + 1 < v.Length; i += 2) list.Add(new Vector2(F(v[i]), F(v[i + 1])));
        return list;
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}

/// <summary>
/// Plays the town in the real window by keys and mouse only (xdotool), looking at the picture and at the telemetry a
/// <c>--dev</c> run writes: walks and drives in a closed loop (W A S D against the position and heading read back),
/// clicks the controls where the telemetry says they are on screen, and keeps pictures of what it did.
/// </summary>
sealed class TutorialWindowPlayer(VirtualDisplay x, ulong window, string data, string failures, string? pictures)
{
    public ulong Window => window;
    readonly string file = Path.Combine(data, "telemetry.txt");
    readonly HashSet<string> held = new();
    public readonly List<string> notes = new();
    int kept;

    public Telemetry Read()
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (File.Exists(file))
                {
                    var t = new Telemetry(File.ReadAllText(file));
                    if (t.Has("frame")) return t;
                }
            }
            catch (IOException) when (attempt < 50) { }
            catch (FormatException) when (attempt < 50) { }
            if (attempt >= 50) throw new TimeoutException("no telemetry from the game (is it a --dev run?)");
            Thread.Sleep(100);
        }
    }

    public Telemetry Until(string what, Func<Telemetry, bool> seen, double seconds = 60, Action<Telemetry>? meanwhile = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var t = Read();
            if (seen(t)) return t;
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) Fail($"{what} did not happen within {seconds} s", t);
            meanwhile?.Invoke(t);
            Thread.Sleep(100);
        }
    }

    public void Fail(string why, Telemetry? t = null)
    {
        ReleaseAll();
        x.Shot(window).Keep(failures, "failed");
        if (File.Exists(file)) File.Copy(file, Path.Combine(failures, "telemetry-failed.txt"), true);
        Assert.Fail($"{why}; the last frame and telemetry are in {failures}; notes: {string.Join("; ", notes)}");
    }

    /// <summary>Keeps the picture as it is now: for the docs when asked for them, else with the failures.</summary>
    public Picture Keep(string name)
    {
        var shot = x.Shot(window);
        kept++;
        var to = pictures ?? failures;
        Directory.CreateDirectory(to);
        Half(shot).Save(Path.Combine(to, $"{kept:00}-{name}.png"));
        return shot;
    }

    static Picture Half(Picture p)
    {
        var w = p.Width / 2;
        var h = p.Height / 2;
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
            for (var i = 0; i < w; i++)
            {
                int r = 0, g = 0, b = 0;
                for (var dy = 0; dy < 2; dy++)
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var c = p.Pixel(i * 2 + dx, y * 2 + dy);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                var k = (y * w + i) * 3;
                rgb[k] = (byte)(r / 4);
                rgb[k + 1] = (byte)(g / 4);
                rgb[k + 2] = (byte)(b / 4);
            }
        return new Picture(w, h, rgb);
    }

    // ---- the mouse and keys

    /// <summary>A click as a hand makes it: onto the control, a moment, press, a moment, let go.</summary>
    public void ClickAt(Vector2 at)
    {
        x.Xdo("mousemove", ((int)at.X).ToString(), ((int)at.Y).ToString());
        Thread.Sleep(150);
        x.Xdo("mousedown", "1");
        Thread.Sleep(120);
        x.Xdo("mouseup", "1");
        Thread.Sleep(100);
        // out of the way of what comes next
        x.Xdo("mousemove", "640", "700");
    }

    /// <summary>Clicks a control the telemetry places on screen, again until <paramref name="done"/> (a click may land
    /// in a frame that ignores it while a panel fades in).</summary>
    public Telemetry Click(string control, string what, Func<Telemetry, bool> done, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        var clicks = 0;
        while (true)
        {
            var t = Read();
            if (done(t)) return t;
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) Fail($"clicking {what} ({clicks} clicks) did not work within {seconds} s", t);
            if (t.Centre(control) is { } at && !t.Loading)
            {
                ClickAt(at);
                clicks++;
                var after = Stopwatch.StartNew();
                while (after.Elapsed < TimeSpan.FromSeconds(3) && !done(Read())) Thread.Sleep(100);
            }
            else Thread.Sleep(150);
        }
    }

    /// <summary>Answers the dialog of that title with its confirm button.</summary>
    public void Confirm(string title, string? picture = null)
    {
        Until($"the dialog \"{title}\"", t => t.Dialog == title && t.Has("confirm"), 60);
        Thread.Sleep(500);
        if (picture != null) Keep(picture);
        Click("confirm", $"the dialog \"{title}\"'s confirm button", t => t.Dialog != title, 30);
    }

    /// <summary>Answers the dialog of that title if it shows within <paramref name="seconds"/>.</summary>
    public void ConfirmIfShown(string title, double seconds, string? picture = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (Read().Dialog == title)
            {
                Confirm(title, picture);
                return;
            }
            Thread.Sleep(150);
        }
    }

    void Down(string key)
    {
        if (held.Add(key)) x.Xdo("keydown", key);
    }

    void Up(string key)
    {
        if (held.Remove(key)) x.Xdo("keyup", key);
    }

    void Hold(params string[] keys)
    {
        foreach (var k in held.ToArray())
            if (Array.IndexOf(keys, k) < 0) Up(k);
        foreach (var k in keys) Down(k);
    }

    public void ReleaseAll()
    {
        foreach (var k in held.ToArray())
            try { Up(k); }
            catch (InvalidOperationException) { }
    }

    // ---- moving about

    static Vector2 Forward(float yawDegrees)
    {
        var a = yawDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>Walks to a point with W A S D relative to the camera, until within <paramref name="radius"/> or until
    /// <paramref name="arrived"/>; steps aside when a wall or a tree holds it.</summary>
    public Telemetry WalkTo(Vector2 to, float radius, string what, Func<Telemetry, bool>? arrived = null, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        var progress = Stopwatch.StartNew();
        var best = float.MaxValue;
        var sidesteps = 0;
        try
        {
            while (true)
            {
                var t = Read();
                var d = to - t.Player;
                if (d.Length() < radius || (arrived?.Invoke(t) ?? false)) return t;
                if (d.Length() < best - (d.Length() < 4f ? 0.2f : 0.5f))
                {
                    best = d.Length();
                    progress.Restart();
                }
                if (t.InVehicle || t.Loading || t.Dialog != null) { Hold(); Thread.Sleep(200); progress.Restart(); }
                else if (progress.Elapsed > TimeSpan.FromSeconds(2.5))
                {
                    // against a wall or a fence: step aside (one way, then the other, further each time) and try again
                    sidesteps++;
                    notes.Add($"stepped aside near {t.Player} walking to {what}");
                    Hold(sidesteps % 2 == 1 ? "a" : "d");
                    Thread.Sleep(700 * ((sidesteps + 1) / 2));
                    Hold("w");
                    Thread.Sleep(400);
                    Hold();
                    best = float.MaxValue;
                    progress.Restart();
                }
                else
                {
                    var dir = Vector2.Normalize(d);
                    var f = Forward(t.CameraYaw);
                    var r = new Vector2(f.Y, -f.X);
                    var keys = new List<string>();
                    var along = Vector2.Dot(dir, f);
                    var side = Vector2.Dot(dir, r);
                    if (along > 0.38f) keys.Add("w");
                    else if (along < -0.38f) keys.Add("s");
                    if (side > 0.38f) keys.Add("d");
                    else if (side < -0.38f) keys.Add("a");
                    Hold([.. keys]);
                    // near the point short steps, so the walk does not overshoot a small zone
                    Thread.Sleep(d.Length() < 4f ? 100 : 120);
                    if (d.Length() < 4f) { Hold(); Thread.Sleep(150); }
                }
                if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) Fail($"walking to {what} took over {seconds} s", t);
            }
        }
        finally { ReleaseAll(); }
    }

    /// <summary>Drives along a route (world points in driving order) to its end, or until <paramref name="arrived"/>:
    /// steers at a point some way ahead on the route, holds the speed down to <paramref name="cruise"/> (km/h as the
    /// HUD shows it) and slows for bends and the end; backs out when the car stands still against something.</summary>
    public Telemetry Drive(Func<Telemetry, List<Vector2>?> route, string what, Func<Telemetry, bool> arrived, float cruise = 45f, double seconds = 120, float stopAt = 6f)
    {
        var clock = Stopwatch.StartNew();
        var stuckSince = Stopwatch.StartNew();
        var lastFrame = -1;
        try
        {
            while (true)
            {
                var t = Read();
                if (arrived(t)) return t;
                if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) Fail($"driving to {what} took over {seconds} s", t);
                if (t.Frame == lastFrame) { Thread.Sleep(20); continue; }
                lastFrame = t.Frame;
                var points = t.HasCar && t.InVehicle ? route(t) : null;
                if (points == null || points.Count == 0 || t.Loading || t.Dialog != null)
                {
                    Hold();
                    Thread.Sleep(150);
                    continue;
                }
                var car = t.Car;
                var speed = t.Speed;
                var look = Ahead(points, car, 8f + speed * 0.25f, out var left);
                var heading = Forward(t.CarYaw);
                var to = look - car;
                var err = SignedAngle(heading, to);
                // wanted speed: slower for sharp bends and near the end
                var bend = Math.Abs(SignedAngle(heading, Ahead(points, car, 25f, out _) - car));
                var wanted = Math.Min(cruise, Math.Max(12f, cruise * (1f - bend / 100f)));
                wanted = Math.Min(wanted, Math.Max(8f, left * 2.2f));
                var keys = new List<string>();
                // S brakes only while rolling forward: held at a stand it reverses
                if (left < stopAt)
                {
                    if (speed > 3f) keys.Add("s");
                }
                else if (speed < wanted - 3f) keys.Add("w");
                else if (speed > wanted + 8f && speed > 3f) keys.Add("s");
                if (err > 6f) keys.Add("d");
                else if (err < -6f) keys.Add("a");

                // stuck: throttle on and no speed for a while
                if (speed > 4f || !keys.Contains("w")) stuckSince.Restart();
                if (stuckSince.Elapsed > TimeSpan.FromSeconds(4))
                {
                    notes.Add($"backed out near {car} driving to {what}");
                    Hold("s", err > 0 ? "a" : "d");
                    Thread.Sleep(1500);
                    Hold();
                    Thread.Sleep(400);
                    stuckSince.Restart();
                    continue;
                }
                Hold([.. keys]);
                // steer in pulses: the keys turn the wheel at a rate, a small error needs only a tap
                var pulse = Math.Clamp((int)(Math.Abs(err) * 6), 40, 160);
                Thread.Sleep(pulse);
                if (Math.Abs(err) < 20f && (keys.Contains("a") || keys.Contains("d"))) Hold([.. keys.Where(k => k is "w" or "s")]);
            }
        }
        finally { ReleaseAll(); }
    }

    /// <summary>Brakes to a stand.</summary>
    public void Stop(double seconds = 20)
    {
        try
        {
            Until("the car standing", t =>
            {
                if (!t.HasCar || Math.Abs(t.Speed) < 1.5f) return true;
                // against the way it rolls
                if (t.Speed > 0) Hold("s");
                else Hold("w");
                return false;
            }, seconds);
        }
        finally { ReleaseAll(); }
    }

    /// <summary>The point <paramref name="distance"/> along the route from its point nearest the car; <paramref name="left"/>
    /// is how far the route goes on from the car.</summary>
    static Vector2 Ahead(List<Vector2> points, Vector2 car, float distance, out float left)
    {
        var best = 0;
        var bestD = float.MaxValue;
        var bestT = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var len2 = ab.LengthSquared();
            var u = len2 > 0 ? Math.Clamp(Vector2.Dot(car - a, ab) / len2, 0f, 1f) : 0f;
            var d = Vector2.DistanceSquared(car, a + ab * u);
            if (d < bestD) { bestD = d; best = i; bestT = u; }
        }
        if (points.Count == 1)
        {
            left = Vector2.Distance(car, points[0]);
            return points[0];
        }
        var at = points[best] + (points[best + 1] - points[best]) * bestT;
        // the rest of the route from there
        left = Vector2.Distance(at, points[best + 1]);
        for (var i = best + 1; i + 1 < points.Count; i++) left += Vector2.Distance(points[i], points[i + 1]);
        var togo = distance;
        var from = at;
        for (var i = best + 1; i < points.Count; i++)
        {
            var seg = Vector2.Distance(from, points[i]);
            if (seg >= togo) return from + (points[i] - from) * (togo / seg);
            togo -= seg;
            from = points[i];
        }
        return points[^1];
    }

    /// <summary>Degrees to turn from <paramref name="heading"/> to <paramref name="to"/>, positive to the right.</summary>
    static float SignedAngle(Vector2 heading, Vector2 to)
    {
        if (to.LengthSquared() < 1e-6f) return 0f;
        var right = new Vector2(heading.Y, -heading.X);
        return MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, heading)) * 180f / MathF.PI;
    }

    /// <summary>Opens the big map and fast-travels to the tutorial's place marker of that name.</summary>
    public void FastTravel(string place, string? picture = null)
    {
        Until("no dialog up", t => t.Dialog == null && !t.Loading, 60);
        var t = Read();
        if (!t.BigMap) Click("mapButton", "the map button", t => t.BigMap, 30);
        Thread.Sleep(600);
        // the map opens around the player: zoom out until the marker is in the frame
        for (var i = 0; i < 12 && !OnScreen(Read().Centre("icon " + place)); i++)
        {
            x.Xdo("mousemove", "640", "400");
            x.Xdo("click", "5");
            Thread.Sleep(300);
        }
        t = Read();
        if (!OnScreen(t.Centre("icon " + place))) Fail($"the {place} marker is not on the big map", t);
        Thread.Sleep(300);
        Click("icon " + place, $"the {place} marker", t => t.Has("fastTravel"), 20);
        if (picture != null)
        {
            Thread.Sleep(400);
            Keep(picture);
        }
        Click("fastTravel", "the fast travel button", t => t.Dialog == "Fast travel", 20);
        Click("confirm", "the fast travel's Yes", t => t.Dialog != "Fast travel", 20);
        Until("the map gone after the travel", t => !t.BigMap && !t.Loading, 60);
    }

    static bool OnScreen(Vector2? at) => at is { } p && p.X > 60 && p.X < 1220 && p.Y > 115 && p.Y < 665;
}
