/*
 * Prepares the window options for a KoraGame and, once that game has built its GameHost, fills the
 * host with content. WindowOptions passes OnReady as a callback, which KoraGame.LoadContent
 * invokes after the host exists. OnReady installs the UI, then picks one of three modes, with the
 * bench ahead of the input check and the input check ahead of the normal game. A script, when
 * given, is hooked on last, whatever the mode.
 */
using Kora.Desktop.Bench;
using Kora.Desktop.Checks;
using Kora.Desktop.Settings;
using Kora.Engine.Core;
using Kora.Engine.Hosting;
using Kora.Engine.Hosting.Scenario;
using Kora.Engine.MonoGame;
using Kora.Engine.MonoGame.Audio;
using Kora.Engine.Platform;

namespace Kora.Desktop;

/// <summary>What runs once the window exists: fonts, the UI, the game (or a bench scene) and the script.</summary>
public sealed class DesktopStartup
{
    public const string DefaultFontFile = "fonts/Andika-Regular.ttf";

    private readonly World _world;
    private readonly KoraSettings _settings;
    private readonly CommandLine _cli;
    private readonly IReadOnlyList<ScriptCommand>? _script;

    public DesktopStartup(World world, KoraSettings settings, CommandLine cli, IReadOnlyList<ScriptCommand>? script)
    {
        _world = world;
        _settings = settings;
        _cli = cli;
        _script = script;
    }

    private bool IsBench => _cli.BenchFrames != null;

    public KoraWindowOptions WindowOptions() => new()
    {
        Title = "Kora",
        Width = 1280,
        Height = 720,
        VSync = !IsBench,
        ThrottleWhenInactive = !IsBench,
        CreateAudio = MonoGameAudioDevice.Create,
        OnReady = OnReady,
    };

    private void OnReady(GameHost host)
    {
        var fontBytes = ReadProgramFile(DefaultFontFile);
        host.InstallUi(fontBytes != null ? host.Graphics.CreateFont("Andika", fontBytes) : null);
        if (IsBench)
        {
            var scene = _cli.BenchScene ?? KoraBootstrap.FirstScene;
            StartBench(host, scene);
            host.AddHook(new FrameBench(scene, _cli.BenchFrames!.Value));
        }
        else if (_cli.CheckInput)
        {
            _world.Scenes.Register(InputCheckScene.Name, InputCheckScene.Build);
            _world.Scenes.Load(InputCheckScene.Name);
        }
        else KoraBootstrap.Install(_world, _settings);

        if (_script != null) host.AddHook(new ScriptRunner(new ScenarioDriver(host), _script));
    }

    private void StartBench(GameHost host, string scene)
    {
        switch (scene)
        {
            case "empty":
                break;
            case StressScene.Name:
                _world.Scenes.Register(StressScene.Name, StressScene.Build);
                _world.Scenes.Load(StressScene.Name);
                break;
            default:
                KoraBootstrap.Install(_world, _settings);
                // FirstScene needs no Load here once Install has run. For another name, false from
                // Load is treated as an unknown scene, and KoraGame.Update exits once it sees the
                // quit request.
                if (scene != KoraBootstrap.FirstScene && !_world.Scenes.Load(scene))
                {
                    Log.Error($"[FrameBench] ERROR: no scene named {scene} (try empty, {StressScene.Name} or a scene of the game)");
                    host.RequestQuit(Program.ExitUsage);
                }
                break;
        }
    }

    private static byte[]? ReadProgramFile(string relative)
    {
        // Resolved against the program's folder, so the working directory does not matter. A
        // missing file raises an IOException subtype and so ends as null.
        var path = Path.Combine(AppContext.BaseDirectory, relative);
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopStartup] ATENCION: cannot read {path}: {e.Message}");
            return null;
        }
    }
}
