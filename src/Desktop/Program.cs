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
            // Checked before anything native: raylib takes the process down when there is no display.
            if (!cl.Headless && !RaylibHost.HasDisplay())
            {
                Console.Error.WriteLine(NoDisplayMessage);
                return 1;
            }

            string dataDir = cl.ResolveDataDir();
            Device device;
            try
            {
                device = new Device(dataDir, cl.DeviceId, cl.Culture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"The data directory {dataDir} cannot be used: {e.Message}");
                return 1;
            }

            OpenLog(dataDir);
            int seed = cl.Seed ?? Environment.TickCount;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Quenmarrow starting: {(cl.Headless ? "headless" : "window")}, data {dataDir}, culture {device.Culture.Name}, seed {seed}"));
            if (cl.Headless && cl.Screenshot is not null) Log.Warning("--screenshot needs the window; ignored with --headless.");

            using var sigInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
            using var sigTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
            // The terminal it was started from closed: quit and save rather than vanish.
            using var sigHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnQuitSignal);
            try
            {
                return cl.Headless ? RunHeadless(cl, device, seed) : RunWindow(cl, device, seed);
            }
            finally
            {
                Log.CloseFile();
            }
        }

        /// <summary>The log of this run in the data directory; the previous run's log is kept beside it.</summary>
        private static void OpenLog(string dataDir)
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
            Log.OpenFile(log);
            // A fault on a worker thread ends the process; the log says what it was.
            AppDomain.CurrentDomain.UnhandledException += static (_, e) => Log.Error($"Unhandled error: {e.ExceptionObject}");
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

        private static EngineServices Services(Device device, IAudioDevice audio, int seed) =>
            new(device, new Resources(Resources.DefaultDataRoot()), new Preferences(Path.Combine(device.DataDirectory, "prefs.json")),
                audio, new SystemWallClock(), seed);

        private static int RunHeadless(CommandLine cl, Device device, int seed)
        {
            var host = new HeadlessHost(Services(device, new SilentAudio(), seed));
            sRunning = host.Scene;
            try
            {
                GameBootstrap.Build(host.Scene, leaderboardAddress: cl.Leaderboard);
                CombatDebug.StartAtLevel(host.Scene, Environment.GetEnvironmentVariable(CombatDebug.START_LEVEL_VARIABLE));
                if (cl.Frames is { } frames)
                {
                    host.Run(frames);
                }
                else
                {
                    // No frame limit: play at the real pace until asked to stop.
                    var clock = Stopwatch.StartNew();
                    long frame = 0;
                    while (!host.Scene.QuitRequested)
                    {
                        host.Step();
                        frame++;
                        var ahead = TimeSpan.FromSeconds(frame * host.Clock.Step) - clock.Elapsed;
                        if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
                    }
                    host.Scene.Quit();
                }
                Log.Info($"Headless run finished after {host.Scene.Time.FrameCount} frames.");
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
            }
        }

        private static int RunWindow(CommandLine cl, Device device, int seed)
        {
            device.UrlOpener = OpenInBrowser;
            var services = Services(device, new RaylibAudio(), seed);
            string dataRoot = services.Resources.DataRoot;
            using var host = new RaylibHost(services, new RaylibHostOptions
            {
                FontPath = Path.Combine(dataRoot, "Fonts", "Game.ttf"),
                LocalizationDirectory = Path.Combine(dataRoot, "Localization"),
                IconPath = Path.Combine(dataRoot, "Icon.png"),
                ScreenshotPath = cl.Screenshot,
            });
            if (!host.Open())
            {
                Console.Error.WriteLine("The window could not be opened. " + NoDisplayMessage);
                services.Audio.Dispose();
                return 1;
            }
            sRunning = host.Scene;
            try
            {
                GameBootstrap.Build(host.Scene, leaderboardAddress: cl.Leaderboard);
                CombatDebug.StartAtLevel(host.Scene, Environment.GetEnvironmentVariable(CombatDebug.START_LEVEL_VARIABLE));
                host.Run(cl.Frames ?? -1);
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
            }
        }

        /// <summary>Opens a web address in the desktop's browser; the address is one argument, never shell text.</summary>
        private static void OpenInBrowser(string url)
        {
            try
            {
                var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
                using var p = Process.Start(psi);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warning($"No browser to open {url}: {e.Message}");
            }
        }
    }
}
