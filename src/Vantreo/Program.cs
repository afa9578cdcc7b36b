/*
 * Starts the desktop game from the command line: the arguments become one options object, the
 * named scenes are gathered from the game's assemblies, and the chosen one is loaded into a
 * runtime that a desktop host then runs. The data folder is picked and locked before the runtime
 * gets its path, and the lock is held until the host returns. Options that change the town are
 * applied to the loaded scene, before the first frame. Bench rows are only described here, as
 * delegates that the host is handed and that act on the runtime during the run.
 */
using System.Globalization;
using System.Reflection;
using Vantreo.Engine;
using Vantreo.Engine.Raylib;

namespace Vantreo;

public static class Program
{
    /// <summary>
    /// Goes to standard output for --help and to standard error after a bad command line. The
    /// defaults and ranges in it are plain text, so a change to the 120 frames set in Main or to
    /// the limits in QualitySettings has to be repeated here by hand.
    /// </summary>
    const string Usage = """
        usage: Vantreo [options]
          --scene NAME          start the named scene (default: the start menu, or the demo while there is none)
          --size WxH            window size in pixels (default 1280x720)
          --fullscreen          open full screen
          --vsync on|off        wait for the display (default on)
          --fps-cap N           frames per second at most (0 = uncapped)
          --screenshot FILE     save the last frame as PNG and exit
          --frames N            run N frames, then exit (with --screenshot: the frame saved)
          --bench-frames N      time N frames and print median, p95, draw calls and triangles
          --raw-replay          after the bench, replay the same draws with bare raylib calls and print the ratio
          --bench-views         (town) measure every named view by day (12:00) and at 23:00, one row each, then the
                                junction with traffic at High and a street race's grid with three opponents
                                (--bench-frames N sets the frames per row, default 120)
          --bench-crowd         with --bench-views or --view: 40 traffic cars and 50 walking townspeople in front of each view
          --bench-rows TEXT     with --bench-views: only the rows whose name contains one of the comma-separated TEXT
          --list-scenes         print the game's scenes (with --dev: every scene, the developers' too)
          --dev                 with --list-scenes: list the developers' scenes as well; in the town: write
                                telemetry.txt (player, car, route, controls on screen) to the data folder
          --view NAME           (town) start at a named viewpoint: downtown, junction, harbour, beach, industrial, hills, overview
          --time HH:MM          (town) time of day, for example 23:00 for night
          --traffic LEVEL       (town) traffic density: low, medium or high
          --quality N           the graphics quality (in the town: the settings' choice), 0 (low) to 3 (highest)
          --render-scale F      draw the 3D view at F (0.25 to 1) of the window's size whatever the quality
          --msaa N              samples per pixel of the 3D view (0, 2, 4 or 8) whatever the quality
          --tutorial-done       (town) a game without a save starts as a player who has finished the tutorial
                                (what --screenshot, bench runs and developer scenes do unless --tutorial is given)
          --tutorial            (town) a game without a save starts with the tutorial, in unattended runs too
        """;

    /// <summary>
    /// Returns 0 after help or a scene list, 2 when the command line asks for something that does
    /// not parse or does not exist, and 3 when there is no display. Once the host has run, its own
    /// result is the exit code.
    /// </summary>
    public static int Main(string[] args)
    {
        if (!TryParse(args, out var o, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (o.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        // .NET loads a referenced library only when something in it is first used, so the game's
        // assemblies are loaded by name before their scenes are looked up.
        var scenes = NamedSceneAttribute.Discover(LoadGameAssemblies());
        // Answered before any data folder, lock or display is asked for, so the list also prints
        // on a machine without a screen.
        if (o.ListScenes)
        {
            // the game's own scenes have a build index; the rest are previews and measuring scenes for developers
            foreach (var (name, s) in scenes.OrderBy(p => p.Key, StringComparer.OrdinalIgnoreCase))
                if (o.Dev || s.Info.BuildIndex >= 0) Console.WriteLine(name);
            return 0;
        }
        // The order is the name given, then the scene with build index 0, then the demo. With no
        // match FirstOrDefault yields an empty tuple whose Info is null, hence the question mark
        // after it.
        var sceneName = o.Scene ?? scenes.Values.FirstOrDefault(s => s.Info.BuildIndex == 0).Info?.Name ?? Demo.DemoScene.Name;
        if (!scenes.TryGetValue(sceneName, out var scene))
        {
            Console.Error.WriteLine($"no scene named '{sceneName}'; known scenes: {string.Join(", ", scenes.Keys.Order(StringComparer.OrdinalIgnoreCase))}");
            return 2;
        }

        // unattended runs never touch the player's save
        if (o.BenchViews && o.Desktop.BenchFrames == 0) o.Desktop.BenchFrames = 120;
        // Relies on the line above: --bench-views alone has just raised BenchFrames from 0 to 120,
        // and so counts as unattended here. A run with only --frames does not count.
        var unattended = o.Desktop.ScreenshotPath != null || o.Desktop.BenchFrames > 0;
        string? throwaway = null;
        // An unattended run gets a fresh folder unless the environment variable names one. The
        // variable throwaway is set only in that branch, so the cleanup at the end can never
        // delete a folder that Resolve returned.
        var dataPath = unattended && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.OverrideVariable))
            ? throwaway = DataFolder.CreateThrowaway("vantreo-run")
            : DataFolder.Resolve();
        // Goes together with the constant seed given to the runtime below: both take chance and
        // machine speed out of a run, so that pictures and measurements can be compared.
        if (unattended) o.Desktop.FixedStep = true;

        if (!DesktopHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine(why);
            return 3;
        }

        // one running game per data folder: a second one would overwrite the first one's progress
        var lockOutcome = DataFolderLock.TryTake(dataPath, out var folderLock, out var lockProblem);
        // Every return from here on, the early ones for a bad view or time included, passes
        // through the finally block, which lets go of the lock and removes the temporary folder.
        try
        {
            // A null seed leaves the choice to the runtime; unattended runs pass the same number
            // each time.
            var runtime = new Runtime(new RuntimeOptions { DataPath = dataPath, Seed = unattended ? 12345 : null });
            if (o.RenderScale != null) QualitySettings.For(runtime).ChooseRenderScale(o.RenderScale);
            if (o.Msaa != null) QualitySettings.For(runtime).ChooseMsaa(o.Msaa);
            // pictures, measurements and the developers' scenes are of the game after the tutorial unless it is asked for
            if (o.TutorialDone || ((unattended || scene.Info.BuildIndex < 0) && !o.Tutorial)) runtime.SetService(new Game.NewGameStart { tutorialDone = true });
            // a developer's run writes what a playing script steers by to the data folder
            if (o.Dev) runtime.SetService(new Game.DevTelemetry.Wanted());
            // All scenes with a build index are registered, not just the chosen one, so that the
            // running game can load the others by index.
            foreach (var s in scenes.Values)
                if (s.Info.BuildIndex >= 0) runtime.RegisterScene(s.Info.BuildIndex, s.Info.Name, s.Build);
            // A developer scene has a negative build index and is registered under 1000 instead.
            // The message scene below uses 1001 and the race grid row 1003, so a new fixed index
            // must differ from these and from the build indices.
            var index = scene.Info.BuildIndex >= 0 ? scene.Info.BuildIndex : 1000;
            if (scene.Info.BuildIndex < 0) runtime.RegisterScene(index, scene.Info.Name, scene.Build);
            // a scene that cannot be built says so on screen instead of leaving an empty window
            runtime.SceneBuildFailed += (name, e) =>
                Game.FaultScreen.Show(runtime, Game.FaultScreen.BrokenContentTitle, Game.FaultScreen.BrokenContentText($"{name}: {e.Message}"),
                    Game.FaultScreen.BrokenContentExitCode);
            var host = new DesktopHost(runtime, o.Desktop);
            // The game's scene is not loaded at all in this case. The host runs a scene holding
            // just the message, and none of the view, time or bench options are applied.
            if (lockOutcome == DataFolderLock.Outcome.HeldElsewhere)
            {
                Log.Error($"The data folder {dataPath} is in use by another running game ({lockProblem}); this one does not start.");
                const int faultIndex = 1001;
                runtime.RegisterScene(faultIndex, "folder in use", s => Game.FaultScreen.Build(s, Game.FaultScreen.FolderInUseTitle,
                    Game.FaultScreen.FolderInUseText, Game.FaultScreen.FolderInUseExitCode));
                runtime.LoadScene(faultIndex);
                return host.Run();
            }
            // Failing to mark the folder is not proof of a second game, so this case only warns
            // and the start goes on.
            if (lockOutcome == DataFolderLock.Outcome.Unavailable) Log.Warning($"The data folder {dataPath} could not be marked as in use ({lockProblem}).");
            var loaded = runtime.LoadScene(index);
            // the quality first: it sets the camera's reach, which a view then widens
            if (o.Quality is { } level)
            {
                // the town's settings own the quality there; any other scene takes the engine's level as it is
                if (Game.TownViews.Names(loaded).Count > 0) { if (!Game.TownViews.SetQuality(loaded, level)) return 2; }
                else QualitySettings.For(runtime).Level = level;
            }
            // These calls act on the loaded scene and answer false when they cannot do what was
            // asked, which ends the program with 2 before a frame is run.
            if (o.View != null && !Game.TownViews.Apply(loaded, o.View)) return 2;
            if (o.Time != null && !Game.TownViews.SetTime(loaded, o.Time)) return 2;
            if (o.Traffic != null && !Game.TownViews.SetTraffic(loaded, o.Traffic)) return 2;
            // Added after the view is set, since the crowd stands in front of it. With
            // --bench-views each row adds its own crowd in ViewAt, so it is left out here.
            if (o.BenchCrowd && !o.BenchViews) Game.ViewCrowd.Add(loaded);
            if (o.BenchViews)
            {
                var views = Game.TownViews.Names(loaded);
                if (views.Count == 0)
                {
                    Console.Error.WriteLine($"--bench-views needs the town; the scene '{sceneName}' has no named views");
                    return 2;
                }
                // Two rows per view: seven views give 14, and the two rush hours and the race grid
                // bring that to 17. The order matters, because a rush hour row turns traffic to
                // high and ViewAt does not set it back, and the race grid row loads another scene.
                List<BenchRun> rows = [.. views.SelectMany(v => new[] { ViewAt(v, "12:00", o.BenchCrowd), ViewAt(v, "23:00", o.BenchCrowd) })];
                rows.Add(RushHourAt("12:00"));
                rows.Add(RushHourAt("23:00"));
                if (scenes.TryGetValue("town-race-grid", out var grid)) rows.Add(RaceGrid(grid, o.Quality));
                if (o.BenchRows is { } only)
                {
                    // The texts are matched as parts of the name, ignoring case: "junction" keeps
                    // that view's rows and both rush hour rows. A comma always separates, so "race
                    // grid, 3" looks for "race grid" and for "3", and the latter also keeps every
                    // row at 23:00.
                    var wanted = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    rows.RemoveAll(r => !wanted.Any(w => r.Name.Contains(w, StringComparison.OrdinalIgnoreCase)));
                    // Also reached when the text holds nothing but commas: the list of wanted
                    // texts is then empty and every row is removed.
                    if (rows.Count == 0)
                    {
                        Console.Error.WriteLine($"--bench-rows '{only}' matches none of the rows");
                        return 2;
                    }
                }
                o.Desktop.BenchRuns = rows;
            }
            return host.Run();
        }
        finally
        {
            // The lock goes first, so that it is no longer held when the folder is deleted. A
            // temporary folder that cannot be deleted is left behind quietly, as that should not
            // replace the run's exit code.
            folderLock?.Dispose();
            if (throwaway != null)
            {
                try { Directory.Delete(throwaway, true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// Builds a row named, for example, "harbour 23:00 crowd". The delegate looks up the active
    /// scene when it is called, not when the row is made, and returns false if there is none or the
    /// view or time is refused.
    /// </summary>
    static BenchRun ViewAt(string view, string time, bool crowd) =>
        new($"{view} {time}{(crowd ? " crowd" : "")}", rt =>
        {
            if (rt.ActiveScene is not { } s || !Game.TownViews.Apply(s, view) || !Game.TownViews.SetTime(s, time)) return false;
            if (crowd) Game.ViewCrowd.Add(s);
            return true;
        });

    // the junction as a rush hour fills it: traffic at High, cars on every lane in (they drive on from there)
    static BenchRun RushHourAt(string time) =>
        new($"junction {time} traffic high", rt =>
        {
            // Stops at the first setting that is refused, before any object is added to the scene.
            if (rt.ActiveScene is not { } s || !Game.TownViews.SetTraffic(s, "high") || !Game.TownViews.SetTime(s, time)) return false;
            // the town's own cars are the load here, not the stand-in crowd
            s.FindComponent<Game.ViewCrowd>(true)?.SceneObject.SetActive(false);
            // The time is part of the object's name, so the rows for 12:00 and 23:00 can be told
            // apart in the scene.
            s.CreateObject("Rush hour " + time).AddComponent<Game.RushHourScript>();
            return Game.TownViews.Apply(s, "junction");
        }) { Warmup = 60 };

    // a street race's grid with the three opponents at the wheel, running (the preview holds the picture; the row lets
    // it go on, so the cars idle, the countdown runs and the physics steps)
    static BenchRun RaceGrid((NamedSceneAttribute Info, Func<Scene, IEnumerable<float>> Build) grid, int? quality)
    {
        const int index = 1003;
        return new BenchRun("race grid, 3 opponents", rt =>
        {
            // Registered when the row starts, so a run whose row filter drops the race grid never
            // registers or loads it under this index.
            rt.RegisterScene(index, grid.Info.Name, grid.Build);
            // This is a newly loaded scene, and Main applied --quality to the earlier one, so the
            // level is set again here. Without the option the row starts with the scene's own
            // quality.
            var s = rt.LoadScene(index);
            return quality is not { } q || Game.TownViews.SetQuality(s, q);
        })
        {
            Ready = rt =>
            {
                // False as long as the preview script is missing or has not reached the grid. Only
                // then is the pause lifted, so the countdown does not run while the grid is still
                // being set up.
                if (rt.ActiveScene?.FindComponent<Game.RacePreviewScript>(true) is not { reached: "the grid" }) return false;
                rt.Paused = false;
                return true;
            },
        };
    }

    /// <summary>Every game assembly the executable ships with, so scenes from the game library are found too.</summary>
    static List<Assembly> LoadGameAssemblies()
    {
        // The executable's own assembly comes first and is already loaded; the name check in the
        // loop keeps it from being added again.
        var list = new List<Assembly> { typeof(Program).Assembly };
        // only what the executable was built with; other files that happen to lie beside it (test builds) are not ours
        var shipped = (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var file in shipped)
        {
            // The entries are full paths, so "/app/Vantreo.Game.dll" becomes "Vantreo.Game", the
            // name that Assembly.Load takes.
            var name = Path.GetFileNameWithoutExtension(file);
            if (!name.StartsWith("Vantreo", StringComparison.Ordinal)) continue;
            if (list.Any(a => a.GetName().Name == name)) continue;
            // A library that cannot be loaded costs only its own scenes and a warning, and the
            // rest still start.
            try { list.Add(Assembly.Load(new AssemblyName(name))); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                Log.Warning($"Could not load '{name}': {e.Message}");
            }
        }
        return list;
    }

    /// <summary>
    /// Filled by TryParse and read by Main. What the host needs sits in Desktop; a null in the
    /// other fields means the option was not given, which keeps it apart from a real value such as
    /// --quality 0.
    /// </summary>
    sealed class Options
    {
        public DesktopOptions Desktop { get; } = new();
        public string? Scene, View, Time, Traffic, BenchRows;
        public int? Quality, Msaa;
        public float? RenderScale;
        public bool Help, ListScenes, Dev, BenchViews, BenchCrowd, Tutorial, TutorialDone;
    }

    /// <summary>
    /// Reads the arguments from left to right and stops at the first bad one, leaving its message
    /// in error and the options half filled. A repeated option overwrites the earlier value, and
    /// --help does not stop the reading, so a mistake after it is still reported.
    /// </summary>
    static bool TryParse(string[] args, out Options o, out string error)
    {
        o = new Options();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves the loop's own index forward, so the value is not read again as an option. It
            // returns null at the end of the line, which each caller turns into its error message,
            // and takes the next argument as it is, even one that begins with dashes.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "-h" or "--help": o.Help = true; break;
                case "--list-scenes": o.ListScenes = true; break;
                case "--dev": o.Dev = true; break;
                // Both --fullscreen and --size set WindowGiven, recording that the command line
                // chose the window.
                case "--fullscreen": o.Desktop.Fullscreen = o.Desktop.WindowGiven = true; break;
                case "--raw-replay": o.Desktop.RawReplay = true; break;
                case "--bench-views": o.BenchViews = true; break;
                case "--bench-crowd": o.BenchCrowd = true; break;
                // Sets a static default straight away instead of going through the options object,
                // so it must be read before any draw list is made.
                case "--no-occlusion": DrawList.OcclusionByDefault = false; break;
                case "--bench-rows":
                    o.BenchRows = Next();
                    if (string.IsNullOrWhiteSpace(o.BenchRows)) { error = "--bench-rows needs the text of a row's name"; return false; }
                    break;
                case "--tutorial": o.Tutorial = true; break;
                case "--tutorial-done": o.TutorialDone = true; break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a name"; return false; }
                    break;
                case "--view":
                    o.View = Next();
                    if (string.IsNullOrWhiteSpace(o.View)) { error = "--view needs a name"; return false; }
                    break;
                case "--traffic":
                    o.Traffic = Next();
                    // Compared letter by letter, so "High" is refused.
                    if (o.Traffic is not ("low" or "medium" or "high")) { error = "--traffic takes low, medium or high"; return false; }
                    break;
                case "--quality":
                    // NumberStyles.None accepts digits only, so "-1" already fails to parse and
                    // just the upper limit is left to check. A missing value is null, which fails
                    // as well.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var quality) || quality > QualitySettings.MaxLevel)
                    { error = $"--quality takes 0 to {QualitySettings.MaxLevel}"; return false; }
                    o.Quality = quality;
                    break;
                case "--render-scale":
                    // The range is tested as "not inside" because "NaN" parses as a float and
                    // every comparison with it is false: testing for too small or too large would
                    // let it through. The invariant culture makes "0.5" valid everywhere and "0,5"
                    // nowhere.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !(scale >= QualitySettings.MinRenderScale && scale <= 1f))
                    { error = $"--render-scale takes a fraction from {QualitySettings.MinRenderScale} to 1"; return false; }
                    o.RenderScale = scale;
                    break;
                case "--msaa":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var msaa) || msaa is not (0 or 2 or 4 or 8))
                    { error = "--msaa takes 0, 2, 4 or 8"; return false; }
                    o.Msaa = msaa;
                    break;
                case "--time":
                    o.Time = Next();
                    // Checked here only to report a bad time before anything starts; the text
                    // itself is kept and handed to TownViews.SetTime later.
                    if (o.Time == null || !Game.TownViews.TryParseTime(o.Time, out _)) { error = "--time takes HH:MM, for example 23:00"; return false; }
                    break;
                case "--screenshot":
                    o.Desktop.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.Desktop.ScreenshotPath)) { error = "--screenshot needs a file name"; return false; }
                    break;
                case "--frames":
                    if (!PositiveInt(Next(), out var frames)) { error = "--frames needs a positive whole number"; return false; }
                    o.Desktop.MaxFrames = frames;
                    break;
                case "--bench-frames":
                    if (!PositiveInt(Next(), out var bench)) { error = "--bench-frames needs a positive whole number"; return false; }
                    o.Desktop.BenchFrames = bench;
                    break;
                case "--fps-cap":
                    var cap = Next();
                    // Not PositiveInt, because 0 is a valid value here and means uncapped.
                    if (!int.TryParse(cap, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > 1000) { error = "--fps-cap needs a whole number from 0 to 1000"; return false; }
                    o.Desktop.FpsCap = fps;
                    break;
                case "--vsync":
                    var v = Next();
                    if (v is not ("on" or "off")) { error = "--vsync takes on or off"; return false; }
                    o.Desktop.VSync = v == "on";
                    o.Desktop.VSyncGiven = true;
                    break;
                case "--size":
                    // A missing value becomes an empty text, which splits into one part and so
                    // ends in the same error as a malformed size.
                    var size = Next() ?? "";
                    var parts = size.Split('x', 'X');
                    // "1280x720" gives 1280 and 720. Both sides must lie within 64 to 16384, so
                    // "63x720" is refused although 63 is a positive number.
                    if (parts.Length != 2 || !PositiveInt(parts[0], out var w) || !PositiveInt(parts[1], out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                    {
                        error = $"--size takes WIDTHxHEIGHT between 64 and 16384, not '{size}'";
                        return false;
                    }
                    o.Desktop.Width = w;
                    o.Desktop.Height = h;
                    o.Desktop.WindowGiven = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        // --frames refuses 0, so 0 here means it was not given, and a screenshot run then ends
        // after 60 frames instead of going on without an end.
        if (o.Desktop.ScreenshotPath != null && o.Desktop.MaxFrames == 0) o.Desktop.MaxFrames = 60;
        // These checks wait until all arguments are read, so the order of the options does not
        // matter. --bench-views is enough for --raw-replay because Main fills in its frame count
        // afterwards.
        if (o.Desktop.RawReplay && o.Desktop.BenchFrames == 0 && !o.BenchViews) { error = "--raw-replay needs --bench-frames"; return false; }
        if (o.BenchRows != null && !o.BenchViews) { error = "--bench-rows goes with --bench-views"; return false; }
        if (o.BenchCrowd && !o.BenchViews && o.View == null) { error = "--bench-crowd goes with --bench-views or --view"; return false; }
        if (o.Tutorial && o.TutorialDone) { error = "--tutorial and --tutorial-done exclude each other"; return false; }
        return true;
    }

    /// <summary>
    /// Digits only: "+5", "-5" and "1,000" are refused, as is a number too large for an int, such
    /// as 3000000000. Zero parses but fails the second test.
    /// </summary>
    static bool PositiveInt(string? s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
