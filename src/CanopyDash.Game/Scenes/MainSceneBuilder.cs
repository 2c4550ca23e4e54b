using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;
using CanopyDash.Game.Scenes.Track;

namespace CanopyDash.Game.Scenes;

/// <summary>Builds the game scene "Main": the world, the runner, the camera, "GameCore" and the interface.</summary>
public static class MainSceneBuilder
{
    public static IEnumerable<float> Build(Scene scene)
    {
        var rs = scene.RenderSettings;
        rs.SkyColor = Color.Hex("9ED3E0");
        rs.FogColor = Color.Hex("B5DCCF");
        rs.FogDensity = 0.011f;
        rs.AmbientColor = new Color(0.5f, 0.55f, 0.5f);
        rs.LightColor = new Color(1f, 0.95f, 0.82f);
        rs.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        // Past this the fog has all but hidden the jungle; not drawing it saves most of the vertex work.
        rs.DrawDistance = 250f;

        scene.CreateObject("TracksRoot");
        scene.CreateObject("TrackObjectsRoot");
        scene.CreateObject("EffetcsRoot");
        // The road and the jungle come with the track pieces, laid by the generator. They are built on
        // the thread pool since the scenes were registered, and copied there for the generator's pools;
        // everything else is built while they are.
        var content = TrackContent.PrepareAsync();
        yield return 0.05f;

        var model = RunnerSceneBuilder.BuildPlayer(scene);
        var villains = RunnerSceneBuilder.BuildVillains(scene);
        yield return 0.65f;

        RunnerSceneBuilder.BuildCamera(scene);

        var core = scene.CreateObject("GameCore");
        var gameFlow = GameFlowBuilder.BuildGameFlow(core);
        var villainsFlow = GameFlowBuilder.BuildVillainsFlow(villains);
        var globals = core.AddComponent<GlobalVariables>();
        globals.gameFSM = gameFlow;
        globals.villainsFSM = villainsFlow;
        globals.playerController = model;
        core.AddComponent<Controller>();
        core.AddComponent<TouchController>();
        core.AddComponent<CameraController>();
        var generator = core.AddComponent<TrackGenerator>();
        TrackContent.AddPools(generator);
        core.AddComponent<AudioController>();
        core.AddComponent<Achievements>();
        core.AddComponent<PowerupController>();
        core.AddComponent<AutoplayBot>();
        // Right after the bot, so that a replay presses Play at the bot's place in the fixed step.
        core.AddComponent<ReplayPlayer>();
        core.AddComponent<DailyRun>();
        core.AddComponent<ReplayRecorder>();
        // After the recorder, whose fixed step keeps the trail it reads.
        core.AddComponent<GhostRunner>().figure = GhostModel.Build(scene);
        core.AddComponent<ReplayWatch>();
        core.AddComponent<ReplayViewer>();
        core.AddComponent<AttractMode>();
        RunnerSceneBuilder.Configure(core);
        foreach (float p in Audio.SoundBankBuilder.Build(core, 0.75f)) yield return p;
        yield return 0.8f;

        MainInterfaceBuilder.Build(scene, gameFlow);
        Shop.ScoreBoardBuilder.Build(scene);
        yield return 0.9f;

        // Asked once a frame: the loading screen's frames go on at their own rate meanwhile.
        while (!content.IsCompleted) yield return SceneLoadOperation.NextFrame;
        // A failed build throws its own error here, as it did when it ran on the main thread.
        content.GetAwaiter().GetResult();
        TrackContent.Author(generator);
        TrackContent.HandCopies(scene);
        yield return 1f;
    }
}
