using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Vantreo.Game;

namespace Vantreo.Window.Tests;

/// <summary>Plays the start of the game as a player would: the menu, Play, a walk in the town, the close button, and
/// back in again to the saved game. Input goes in through xdotool; the screen is read back off the virtual display.</summary>
public sealed class PlaythroughTests
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-playthrough-" + Guid.NewGuid().ToString("N"));

    [PlaythroughFact]
    public void Play_walk_close_and_come_back_to_the_saved_game()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        PlaysOffline(data);
        var save = Path.Combine(data, "save.pmd");
        using var x = VirtualDisplay.Start();

        // first visit: a new game
        DateTime? early;
        using (var game = x.StartGame(data, "--tutorial-done"))
        {
            var window = x.FindWindow();
            var town = PlayFromTheMenu(x, window, "first");
            // past the tutorial the new day's mission is saved at once; any save by now is this new game's
            early = File.Exists(save) ? StartOfPlay(save) : null;

            x.Xdo("keydown", "w");
            Thread.Sleep(3000);
            x.Xdo("keyup", "w");
            Thread.Sleep(500);
            var walked = x.Shot(window).Keep(dir, "walked");
            Assert.True(walked.DistinctColours() > 300, $"the town after the walk is nearly one colour ({walked.DistinctColours()} colours): {dir}/walked.png");
            var moved = walked.ChangedFrom(town);
            Assert.True(moved > 0.05, $"holding W for 3 s barely changed the view ({moved:P1} of the picture): the avatar did not walk; see {dir}");

            x.Close(window);
            AssertQuits(game, "first");
        }
        Assert.True(File.Exists(save), "closing the window did not save the game (no save.pmd in the data folder)");
        var first = StartOfPlay(save);
        Assert.True(early == null || early == first, $"the save made before playing (start {early:O}) is not this game's (start {first:O})");

        // second visit: the same data folder; the game carries on from the save
        using (var game = x.StartGame(data, "--tutorial-done"))
        {
            var window = x.FindWindow();
            PlayFromTheMenu(x, window, "second");
            Thread.Sleep(1000);
            x.Close(window);
            AssertQuits(game, "second");
        }
        Assert.True(File.Exists(save + ".bak"), "the second quit did not write a new save over the first (no save.pmd.bak)");
        var second = StartOfPlay(save);
        Assert.True(first == second, $"the second visit started a new game (its start {second:O}) instead of loading the save (start {first:O})");

        Directory.Delete(dir, true);
    }

    [PlaythroughFact]
    public void A_plain_click_plays_mouse_look_holds_the_pointer_and_a_quick_key_tap_opens_the_map()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        PlaysOffline(data);
        using var x = VirtualDisplay.Start();
        using var game = x.StartGame(data, "--tutorial-done");
        var window = x.FindWindow();
        var town = PlayFromTheMenu(x, window, "look");

        // look around: the right button held, the mouse dragged past the window's edge, let go. 720 px turn the view
        // half round, so 800 px face it about the other way (1600 px came round to 40° off the start)
        x.Xdo("mousemove", "640", "360");
        Thread.Sleep(300);
        x.Xdo("mousedown", "3");
        Thread.Sleep(300);
        for (var i = 0; i < 8; i++)
        {
            x.Xdo("mousemove_relative", "--", "100", "0");
            Thread.Sleep(60);
        }
        Thread.Sleep(300);
        x.Xdo("mouseup", "3");
        Thread.Sleep(800);
        var turned = x.Shot(window).Keep(dir, "looked");
        Assert.True(turned.ChangedFrom(town) > 0.2, $"an 800-pixel drag barely turned the view ({turned.ChangedFrom(town):P0}); see {dir}");
        var at = x.Xdo("getmouselocation", "--shell");
        Assert.True(at.Contains("X=640") && at.Contains("Y=360"), "the pointer was not shown again where the drag began: " + at);

        // the right button pressed and let go off the window's middle, the mouse kept still: hiding the pointer moves
        // it, and that is no turn of the view
        x.Xdo("mousemove", "900", "420");
        Thread.Sleep(500);
        var still = x.Shot(window);
        x.Xdo("mousedown", "3");
        Thread.Sleep(700);
        x.Xdo("mouseup", "3");
        Thread.Sleep(700);
        var held = x.Shot(window).Keep(dir, "held-still");
        Assert.True(held.ChangedFrom(still) < 0.1, $"holding the right button without moving the mouse turned the view ({held.ChangedFrom(still):P0}); see {dir}");
        var left = x.Xdo("getmouselocation", "--shell");
        Assert.True(left.Contains("X=900") && left.Contains("Y=420"), "the pointer was not shown again where it was taken: " + left);

        // a tap of M (press and release at once) opens the big map, another closes it
        x.Xdo("mousemove", "20", "700");
        var before = x.Shot(window);
        x.Xdo("key", "m");
        Thread.Sleep(1500);
        var map = x.Shot(window).Keep(dir, "map");
        Assert.True(map.ChangedFrom(before) > 0.3, $"a quick tap of M did not open the map; see {dir}");
        x.Close(window);
        AssertQuits(game, "look");
        Directory.Delete(dir, true);
    }

    /// <summary>Waits for the start menu, clicks Play and waits until the town is up with its controls; the town's first frame.</summary>
    Picture PlayFromTheMenu(VirtualDisplay x, ulong window, string visit)
    {
        x.WaitFor(dir, window, IsMenu, 60, $"{visit}-menu", "the start menu with its Play button");
        var clock = Stopwatch.StartNew();
        Picture shot;
        var clicks = 0;
        while (true)
        {
            clicks++;
            // a plain click: press and release reach the window together, between two frames
            x.Xdo("mousemove", "413", "290");
            Thread.Sleep(300);
            x.Xdo("click", "1");
            var pressed = Stopwatch.StartNew();
            do
            {
                Thread.Sleep(500);
                shot = x.Shot(window);
            } while (IsMenu(shot) && pressed.Elapsed < TimeSpan.FromSeconds(10));
            if (!IsMenu(shot)) break;
            if (clock.Elapsed > TimeSpan.FromSeconds(40) || clicks >= 3)
            {
                shot.Keep(dir, $"{visit}-menu-stuck");
                Assert.Fail($"clicking Play left the start menu up ({visit} visit); see {dir}");
            }
        }
        // the town takes its time behind the loading screen; it counts as there when its controls stay up for a second
        while (true)
        {
            var town = x.WaitFor(dir, window, IsTown, 120, $"{visit}-town", "the town with its on-screen controls after the loading screen");
            Thread.Sleep(1000);
            if (IsTown(x.Shot(window))) return town.Keep(dir, $"{visit}-town");
        }
    }

    void AssertQuits(Process game, string visit)
    {
        if (!game.WaitForExit(60_000))
        {
            game.Kill(true);
            Assert.Fail($"the game did not quit within 60 s of its close button ({visit} visit)");
        }
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"the game quit with code {game.ExitCode} after its close button ({visit} visit); log: {Log()}");
    }

    string Log()
    {
        var f = Path.Combine(dir, "data", "GameLog.txt");
        return File.Exists(f) ? File.ReadAllText(f) : "(no GameLog.txt)";
    }

    /// <summary>When the player started this game, as the save remembers it: a new game starts it afresh.</summary>
    /// <summary>A player who chose to play offline: the start menu shows Play at once and asks no sign-in.</summary>
    static void PlaysOffline(string data) => File.WriteAllText(Path.Combine(data, "settings.cfg"), "Offline=1\n");

    static DateTime StartOfPlay(string save)
    {
        var state = SaveFormat.Decode(File.ReadAllBytes(save));
        var entity = Assert.IsAssignableFrom<IDictionary<string, object>>(state["GameManager"]);
        return Assert.IsType<PlayerStatistics.SaveData>(entity["PlayerStatistics"]).startTime;
    }

    // the menu: the blue Play button above the dark Privacy policy one
    static bool IsMenu(Picture p) => IsBlue(p.Pixel(300, 300)) && IsBlue(p.Pixel(330, 270)) && p.Pixel(265, 390).R < 120;

    static bool IsBlue((byte R, byte G, byte B) c) => c.B > 140 && c.R < 80 && c.B > c.G + 40;

    // the town's on-screen controls: the map and menu buttons up top and the walking stick's knob
    static bool IsTown(Picture p) => IsLightGrey(p.Pixel(63, 63)) && IsLightGrey(p.Pixel(1216, 63)) && IsLightGrey(p.Pixel(180, 540));

    static bool IsLightGrey((byte R, byte G, byte B) c) =>
        c.R > 200 && c.G > 200 && c.B > 200 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 16;
}

/// <summary>A playthrough needs a virtual display and xdotool; without either it is skipped with the reason.</summary>
public sealed class PlaythroughFactAttribute : FactAttribute
{
    public PlaythroughFactAttribute()
    {
        if (GameProcess.XvfbRun == null) Skip = "xvfb-run is not installed, so the window cannot be opened here (apt-get install xvfb xauth; CI installs it)";
        else if (VirtualDisplay.Xdotool == null) Skip = "xdotool is not installed, so nothing can play the game here (apt-get install xdotool; CI installs it)";
    }
}

/// <summary>One virtual display held open by xvfb-run for a whole playthrough; the game and xdotool run on it, and
/// the test reads the screen and presses the window's close button through Xlib (the display is started without
/// access control for that).</summary>
sealed class VirtualDisplay : IDisposable
{
    public static readonly string? Xdotool = FindOnPath("xdotool");

    readonly Process holder;
    readonly string display;
    readonly List<Process> games = new();
    IntPtr x;

    VirtualDisplay(Process holder, string display)
    {
        this.holder = holder;
        this.display = display;
    }

    public static VirtualDisplay Start()
    {
        var psi = new ProcessStartInfo(GameProcess.XvfbRun!) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-n", Random.Shared.Next(200, 30000).ToString(), "-s", "-screen 0 1280x720x24 -ac", "bash", "-c", "echo \"$DISPLAY\"; read -r _" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(60_000) || string.IsNullOrWhiteSpace(line.Result)) throw new TimeoutException("xvfb-run did not start a display within 60 s");
        var d = new VirtualDisplay(p, line.Result.Trim());
        d.x = XOpenDisplay(d.display);
        if (d.x != IntPtr.Zero) return d;
        d.Dispose();
        throw new InvalidOperationException($"could not open the display {d.display}");
    }

    public Process StartGame(string dataFolder, params string[] args) => StartGame(dataFolder, null, args);

    /// <summary>The game on this display with extra environment; its exit code is the game's own (no xvfb-run in between).</summary>
    public Process StartGame(string dataFolder, Dictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        psi.ArgumentList.Add(GameProcess.ExecutablePath);
        psi.ArgumentList.Add("--size");
        psi.ArgumentList.Add("1280x720");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["VANTREO_DATA_DIR"] = dataFolder;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        games.Add(p);
        return p;
    }

    public string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(90_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args) + " hung"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        return output;
    }

    /// <summary>The game's window, once it is mapped (waits up to a minute).</summary>
    public ulong FindWindow() =>
        ulong.Parse(Xdo("search", "--sync", "--onlyvisible", "--name", "^Vantreo$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0]);

    /// <summary>What the window shows now.</summary>
    public Picture Shot(ulong window)
    {
        XGetWindowAttributes(x, (UIntPtr)window, out var attr);
        var img = XGetImage(x, (UIntPtr)window, 0, 0, (uint)attr.width, (uint)attr.height, ~0UL, 2 /* ZPixmap */);
        if (img == IntPtr.Zero) throw new InvalidOperationException("the window could not be read");
        try
        {
            var w = Marshal.ReadInt32(img, 0);
            var h = Marshal.ReadInt32(img, 4);
            var bits = Marshal.ReadIntPtr(img, 16);
            var stride = Marshal.ReadInt32(img, 44);
            var bpp = Marshal.ReadInt32(img, 48);
            if (bpp != 32) throw new InvalidOperationException($"{bpp} bits per pixel not read here");
            var rgb = new byte[w * h * 3];
            var row = new byte[stride];
            for (var y = 0; y < h; y++)
            {
                Marshal.Copy(bits + y * stride, row, 0, stride);
                for (var i = 0; i < w; i++)
                {
                    rgb[(y * w + i) * 3] = row[i * 4 + 2];
                    rgb[(y * w + i) * 3 + 1] = row[i * 4 + 1];
                    rgb[(y * w + i) * 3 + 2] = row[i * 4];
                }
            }
            return new Picture(w, h, rgb);
        }
        finally
        {
            XFree(Marshal.ReadIntPtr(img, 16));
            XFree(img);
        }
    }

    /// <summary>Waits until the window shows what <paramref name="seen"/> looks for and returns that frame. When it has not
    /// shown within <paramref name="seconds"/> the last frame is kept as <paramref name="name"/>.png in
    /// <paramref name="dir"/> and the test fails saying <paramref name="what"/> did not show.</summary>
    public Picture WaitFor(string dir, ulong window, Func<Picture, bool> seen, int seconds, string name, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var shot = Shot(window);
            if (seen(shot)) return shot;
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                shot.Keep(dir, name);
                Assert.Fail($"{what} did not show within {seconds} s; the last frame is {dir}/{name}.png");
            }
            Thread.Sleep(250);
        }
    }

    /// <summary>Presses the window's close button: the window manager's "delete window" message.</summary>
    public void Close(ulong window)
    {
        var ev = new long[24];
        ev[0] = 33; // ClientMessage
        ev[4] = (long)window;
        ev[5] = (long)XInternAtom(x, "WM_PROTOCOLS", false);
        ev[6] = 32; // format
        ev[7] = (long)XInternAtom(x, "WM_DELETE_WINDOW", false);
        XSendEvent(x, (UIntPtr)window, false, 0, ev);
        XFlush(x);
    }

    public void Dispose()
    {
        // a game left running by a failed step goes before its display does
        foreach (var g in games)
            try
            {
                if (!g.HasExited) g.Kill(true);
            }
            catch (InvalidOperationException) { }
        if (x != IntPtr.Zero) XCloseDisplay(x);
        x = IntPtr.Zero;
        try { holder.StandardInput.Close(); } catch (IOException) { }
        if (!holder.WaitForExit(20_000)) holder.Kill(true);
        holder.Dispose();
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Where(d => d.Length > 0)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [StructLayout(LayoutKind.Sequential)]
    struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual;
        public UIntPtr root;
        public int c_class, bit_gravity, win_gravity, backing_store;
        public UIntPtr backing_planes, backing_pixel;
        public int save_under;
        public UIntPtr colormap;
        public int map_installed, map_state;
        public IntPtr all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] static extern int XGetWindowAttributes(IntPtr d, UIntPtr w, out XWindowAttributes a);
    [DllImport("libX11.so.6")] static extern IntPtr XGetImage(IntPtr d, UIntPtr w, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr p);
    [DllImport("libX11.so.6")] static extern UIntPtr XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr d, UIntPtr w, bool propagate, long mask, long[] ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr d);
}

/// <summary>A frame read off the screen, 8-bit RGB.</summary>
sealed class Picture(int width, int height, byte[] rgb)
{
    public int Width => width;
    public int Height => height;

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < height; y += 8)
            for (var x = 0; x < width; x += 8) seen.Add(Pixel(x, y));
        return seen.Count;
    }

    /// <summary>The share of the picture (sampled every 8 pixels) that clearly differs from <paramref name="other"/>.</summary>
    public double ChangedFrom(Picture other)
    {
        int all = 0, changed = 0;
        for (var y = 0; y < Math.Min(height, other.Height); y += 8)
            for (var x = 0; x < Math.Min(width, other.Width); x += 8)
            {
                var (a, b) = (Pixel(x, y), other.Pixel(x, y));
                all++;
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40) changed++;
            }
        return all == 0 ? 0 : (double)changed / all;
    }

    /// <summary>Saves it as <paramref name="name"/>.png in <paramref name="dir"/> (made if missing), to look at later; the picture itself.</summary>
    public Picture Keep(string dir, string name)
    {
        Directory.CreateDirectory(dir);
        Save(Path.Combine(dir, name + ".png"));
        return this;
    }

    /// <summary>Writes it as a PNG, to look at when a step fails.</summary>
    public void Save(string path)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        using var f = File.Create(path);
        f.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 2;
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", []);
    }

    static void Chunk(Stream f, string type, byte[] body)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        f.Write(head);
        f.Write(body);
        var crc = System.IO.Hashing.Crc32.HashToUInt32(head.AsSpan(4).ToArray().Concat(body).ToArray());
        var tail = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        f.Write(tail);
    }
}
