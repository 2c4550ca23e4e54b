using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Scenes;

/// <summary>Builds the game scene "Main": the world, the runner, the camera, "GameCore" and the interface.</summary>
public static class MainSceneBuilder
{
    public static readonly Vector3 CameraPosition = new(0f, 6.8f, -10f);
    public static readonly Vector3 CameraTarget = new(0f, 2.2f, 14f);

    public static IEnumerable<float> Build(Scene scene)
    {
        var rs = scene.RenderSettings;
        rs.SkyColor = Color.Hex("9ED3E0");
        rs.FogColor = Color.Hex("B5DCCF");
        rs.FogDensity = 0.0075f;
        rs.AmbientColor = new Color(0.5f, 0.55f, 0.5f);
        rs.LightColor = new Color(1f, 0.95f, 0.82f);
        rs.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        rs.DrawDistance = 360f;

        var tracksRoot = scene.CreateObject("TracksRoot");
        scene.CreateObject("TrackObjectsRoot");
        scene.CreateObject("EffetcsRoot");
        yield return 0.05f;

        for (int i = 0; i < 2; i++)
        {
            var chunk = JungleScenery.BuildChunkTemplate(i);
            for (int n = i; n < 7; n += 2)
                scene.Instantiate(chunk, new Vector3(0, 0, -JungleScenery.ChunkLength + n * JungleScenery.ChunkLength), Quaternion.Identity, tracksRoot.Transform);
            yield return 0.2f + 0.2f * i;
        }

        var player = scene.CreateObject("player");
        player.AddComponent<CharacterMover>();
        var model = RunnerModel.Build(player, "playerController");
        var villains = scene.CreateObject("villians");
        scene.CreateObject("Group", villains.Transform);
        yield return 0.65f;

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.Rotation = MathUtil.LookRotation(CameraTarget - CameraPosition);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 500f;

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
        core.AddComponent<TrackGenerator>();
        core.AddComponent<AudioController>();
        core.AddComponent<Achievements>();
        core.AddComponent<PowerupController>();
        foreach (float p in Audio.SoundBankBuilder.Build(core, 0.75f)) yield return p;
        yield return 0.8f;

        MainInterfaceBuilder.Build(scene, gameFlow);
        yield return 1f;
    }
}
