using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quenmarrow;
using Quenmarrow.Desktop;
using Quenmarrow.Engine;
using Quenmarrow.Engine.Raylib;

namespace Quenmarrow.Desktop
{
    /// <summary>Reads the flags, picks the window or the headless host, and runs the game.</summary>
    public static class DesktopProgram
    {
        public const string NoDisplayMessage =
            """
            Quenmarrow needs a display to open its window, and none was found (DISPLAY and WAYLAND_DISPLAY are not set).
            Run it from a desktop session, or without a window:
              dotnet run --project src/Desktop -c Release -- --headless --frames 600
            (or, with the built program, Quenmarrow --headless --frames 600), or under a virtual display:
              xvfb-run -a dotnet run --project src/Desktop -c Release
            """;

        public const string DisplayGoneMessage =
            """
            Quenmarrow needs a display to open its window, and the display "{0}" (DISPLAY) does not answer: its X server is not running, or this user may not use it.
            Start the game from the desktop session itself, or without a window:
              dotnet run --project src/Desktop -c Release -- --headless --frames 600
            or under a virtual display:
              xvfb-run -a dotnet run --project src/Desktop -c Release
            """;

        public const string AlreadyRunningMessage =
            "Quenmarrow is already running with the data directory {0}. Close that game first, or start this one with another --data-dir.";

        public const string UnreadableMessage =
            "The saves in {0} cannot be read ({1}); nothing was started over them. Give the folder back its read permission, or start with another --data-dir.";

        private static Scene? sRunning;

        public static int Main(string[] args)
        {
            var cl = CommandLine.Parse(args, out var error);
            if (cl is null)
            {
                Console.Error.WriteLine(error);
                Console.Error.WriteLine();
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
            if (cl.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (cl.Version)
            {
                Console.WriteLine("Quenmarrow " + ProductVersion.Text);
                return 0;
            }
            Scenario? scenario = null;
            if (cl.Scenario is { } scenarioName)
            {
                if (scenarioName == "list")
                {
                    foreach (var s in Scenario.All()) Console.WriteLine($"{s.Name,-20} {s.Description}");
                    return 0;
                }
                scenario = Scenario.Find(scenarioName);
                if (scenario is null)
                {
                    Console.Error.WriteLine($"No scenario is named '{scenarioName}'. These are:");
                    foreach (var s in Scenario.All()) Console.Error.WriteLine("  " + s.Name);
                    return 2;
                }
            }
            // Checked before anything native: raylib takes the process down when there is no display.
            if (!cl.Headless && !RaylibHost.HasDisplay())
            {
                Console.Error.WriteLine(NoDisplayMessage);
                return 1;
            }
            if (!cl.Headless && !RaylibHost.DisplayAnswers())
            {
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, DisplayGoneMessage, Environment.GetEnvironmentVariable("DISPLAY")));
                return 1;
            }

            string dataDir = cl.ResolveDataDir();
            // A folder that is there but cannot be read (its permissions taken away) hides the saves: starting a
            // new game over them would look like lost progress, and its first save would replace them.
            if (DataDirectoryLock.UnreadableProblem(dataDir) is { } unreadable)
            {
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, UnreadableMessage, dataDir, unreadable));
                return 1;
            }
            // Before anything is read or written there: a second instance leaves the files alone.
            using var dirLock = DataDirectoryLock.TryTake(dataDir, out bool heldElsewhere);
            if (heldElsewhere)
            {
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, AlreadyRunningMessage, dataDir));
                return 3;
            }
            var jitProfile = cl.Headless || cl.EmptyWindow ? null : StartupJitProfile.Start(RaylibHost.UserCacheDirectory());
            Device device;
            try
            {
                device = new Device(dataDir, cl.DeviceId, cl.Culture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"The data directory {dataDir} cannot be used: {e.Message}");
                jitProfile?.Stop();
                return 1;
            }

            if (CommandLine.CultureProblem(cl.Culture, CommandLine.LanguageName(LocalizationManager.LanguageFromCulture(device.Culture))) is { } cultureProblem)
                Console.Error.WriteLine(cultureProblem);

            // The run's log: its file in the data directory; what runs on this flow writes to it, the game's scene too.
            using var log = OpenLog(dataDir);
            using var logScope = Log.Use(log);
            int seed = cl.Seed ?? Environment.TickCount;
            log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Quenmarrow {ProductVersion.Text} starting: {(cl.Headless ? "headless" : "window")}, data {dataDir}, culture {CommandLine.CultureLabel(cl.Culture, device.Culture)}, seed {seed}"));
            if (cl.Headless && cl.Screenshot is not null) log.Warning("--screenshot needs the window; ignored with --headless.");

            using var sigInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
            using var sigTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
            // The terminal it was started from closed: quit and save rather than vanish.
            using var sigHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnQuitSignal);
            return Run(cl, device, seed, scenario, log, jitProfile);
        }

        /// <summary>The log of this run in the data directory; the previous run's log is kept beside it.</summary>
        private static Logger OpenLog(string dataDir)
        {
            string log = Path.Combine(dataDir, "quenmarrow.log");
            try
            {
                if (File.Exists(log)) File.Move(log, Path.Combine(dataDir, "quenmarrow.previous.log"), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The old log stays where it is and is overwritten; nothing else depends on it.
            }
            var logger = new Logger();
            logger.OpenFile(log);
            // A fault on a worker thread ends the process; the log says what it was.
            AppDomain.CurrentDomain.UnhandledException += (_, e) => logger.Error($"Unhandled error: {e.ExceptionObject}");
            return logger;
        }

        /// <summary>Ctrl+C and kill ask the game to quit through its normal path (it saves).</summary>
        private static void OnQuitSignal(PosixSignalContext context)
        {
            if (sRunning is { } scene)
            {
                context.Cancel = true;
                scene.QuitRequested = true;
            }
        }

        // A scenario may move the clock on (days for offline earnings), so the machine's clock gets an offset.
        // The bot's headless run moves the clock with its frames instead.
        private static EngineServices Services(Device device, IAudioDevice audio, int seed, Logger log, bool frameClock = false) =>
            new(device, new Resources(Resources.DefaultDataRoot()), new Preferences(Path.Combine(device.DataDirectory, "prefs.json")),
                audio, frameClock ? new ManualWallClock(DateTime.UtcNow) : new OffsetWallClock(new SystemWallClock()), seed, log);

        /// <summary>The headless host (an unlimited run keeps the real pace) or the window.</summary>
        private static GameHost MakeHost(CommandLine cl, Device device, int seed, Logger log)
        {
            if (cl.Headless) return new HeadlessHost(Services(device, new SilentAudio(), seed, log, BotRun.OwnsClock(cl))) { RealPace = cl.Frames is null };
            device.UrlOpener = OpenInBrowser;
            var services = Services(device, new RaylibAudio(), seed, log);
            string dataRoot = services.Resources.DataRoot;
            return new RaylibHost(services, new RaylibHostOptions
            {
                FontPath = Path.Combine(dataRoot, "Fonts", "Game.ttf"),
                LocalizationDirectory = Path.Combine(dataRoot, "Localization"),
                IconPath = Path.Combine(dataRoot, "Icon.png"),
                ScreenshotPath = cl.Screenshot,
            });
        }

        private static int Run(CommandLine cl, Device device, int seed, Scenario? scenario, Logger log, StartupJitProfile? jitProfile)
        {
            using var host = MakeHost(cl, device, seed, log);
            // PERF: the window opens in the background while the game is built here.
            (host as RaylibHost)?.BeginOpen();
            if (jitProfile is not null) host.FirstFrameShown += jitProfile.Stop;
            // The data files' JSON readers are built on a worker thread meanwhile.
            if (!cl.Headless && !cl.EmptyWindow) _ = DataWarmUp.Start(host.Scene.Services.Resources);
            if (cl.EmptyWindow) return RunEmpty(host, cl);
            sRunning = host.Scene;
            try
            {
                if (cl.Bot) BotPlayer.FillEveryAd(device.DataDirectory);
                GameBootstrap.Build(host.Scene, leaderboardAddress: cl.Leaderboard);
                if (!host.Open())
                {
                    Console.Error.WriteLine("The window could not be opened. " + NoDisplayMessage);
                    host.Scene.Services.Audio.Dispose();
                    return 1;
                }
                // Without a window nobody sees the game's notice: the terminal hears it, once, when it first happens.
                var store = SaveGameManager.instance;
                bool told = false;
                store.EventSaveProblemChanged += () =>
                {
                    if (told || store.SaveProblem is not { } problem) return;
                    told = true;
                    Console.Error.WriteLine("Progress cannot be saved: " + problem);
                };
                scenario?.Start(host.Scene);
                var bot = cl.Bot ? BotRun.Begin(host.Scene, device.DataDirectory, Path.Combine(host.Scene.Services.Resources.DataRoot, "Fonts", "Game.ttf")) : null;
                host.Run(cl.Frames ?? -1);
                bot?.End();
                if (cl.Headless) Log.Info($"Headless run finished after {host.Scene.Time.FrameCount} frames.");
                if (store.SaveProblem is { } lost)
                {
                    Console.Error.WriteLine("The last save failed; the progress of this run is not kept: " + lost);
                    return 4;
                }
                return 0;
            }
            catch (Exception e)
            {
                Log.Error($"The game stopped on an error: {e}");
                host.Scene.Quit();
                return 1;
            }
            finally
            {
                sRunning = null;
                jitProfile?.Stop();
            }
        }

        /// <summary>The frame of a window with nothing in it: what the window costs before the game draws anything.</summary>
        private static int RunEmpty(GameHost host, CommandLine cl)
        {
            if (!host.Open())
            {
                Console.Error.WriteLine("The window could not be opened. " + NoDisplayMessage);
                host.Scene.Services.Audio.Dispose();
                return 1;
            }
            sRunning = host.Scene;
            host.Run(cl.Frames ?? -1);
            sRunning = null;
            return 0;
        }

        /// <summary>Opens a web address in the desktop's browser; the address is one argument, never shell text.</summary>
        /// <summary>
        /// Hands the address to xdg-open as one argument (no shell). xdg-open ends with a failure status when no
        /// browser takes the address; one still running after a few seconds has handed it to a browser that stays.
        /// </summary>
        private static Task<bool> OpenInBrowser(string url) => Task.Run(() =>
        {
            try
            {
                // Windows opens an address through its shell; macOS and Linux desktops through their opener.
                var psi = OperatingSystem.IsWindows()
                    ? new ProcessStartInfo(url) { UseShellExecute = true }
                    : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                if (!psi.UseShellExecute) psi.ArgumentList.Add(url);
                using var p = Process.Start(psi);
                if (p is null) return false;
                if (!p.WaitForExit(8000)) return true;
                if (p.ExitCode == 0) return true;
                Log.Warning($"No browser opened {url}: xdg-open ended with status {p.ExitCode}.");
                return false;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warning($"No browser to open {url}: {e.Message}");
                return false;
            }
        });
    }
}
