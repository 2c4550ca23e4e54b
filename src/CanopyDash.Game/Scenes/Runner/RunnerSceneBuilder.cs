using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Scenes.Runner;

/// <summary>
/// Authors the runner's part of "Main": "player" with its mover, blob shadow and character model,
/// the villains group, "Main Camera", and the runner's and camera's values on "GameCore".
/// </summary>
public static class RunnerSceneBuilder
{
    /// <summary>Where the villains run while they are not chasing: behind the camera, out of sight.</summary>
    public static readonly Vector3 VillainsRest = new(0f, 0f, -14f);

    // The authored camera: further back and higher than the component's defaults, so the lanes on
    // both sides stay in view around the runner.
    public const float CameraDistance = 13f;
    public const float CameraHeight = 6f;
    public const float CameraPitch = 8f;
    // Inside tunnels the camera comes down to well under their roofs, with the lanes ahead in view.
    public const float CameraDuckHeight = 2.5f;
    // Wide enough that the runner stays in view at the top of a jump, while the height holds.
    public const float CameraFieldOfView = 70f;
    /// <summary>Degrees the view opens by at the start of a run, and the seconds it takes to narrow back.</summary>
    public const float StartFovWidening = 20f, StartFovSeconds = 1.2f;

    private static readonly Color ShadowColor = new(0.16f, 0.15f, 0.1f);

    /// <summary>Builds "player" with the character model "playerController"; returns the model.</summary>
    public static GameObject BuildPlayer(Scene scene)
    {
        var player = scene.CreateObject("player");
        var mover = player.AddComponent<CharacterMover>();
        mover.Height = 3.5f;
        mover.Radius = 0.6f;
        mover.Center = new Vector3(0f, 1.75f, 0.04f);
        mover.StepOffset = 0.5f;

        var shadow = ModelKit.Part(player, "shadow", Primitives.Cylinder(Color.White), ShadowColor, new Vector3(0f, 0.03f, 0f), new Vector3(1.4f, 0.02f, 1.8f));
        shadow.GetComponent<MeshRenderer>()!.Material = ModelKit.Mat(ShadowColor);
        return RunnerModel.Build(player, "playerController");
    }

    /// <summary>Builds "villians" with "Group/villain1" (the brute) and "Group/villain2" (the poacher).</summary>
    public static GameObject BuildVillains(Scene scene)
    {
        var villains = scene.CreateObject("villians");
        var group = scene.CreateObject("Group", villains.Transform);
        group.Transform.LocalPosition = VillainsRest;
        var brute = VillainModels.BuildBrute(group, "villain1");
        brute.Transform.LocalPosition = new Vector3(-2.6f, 0f, -1f);
        var poacher = VillainModels.BuildPoacher(group, "villain2");
        poacher.Transform.LocalPosition = new Vector3(2.4f, 0f, 0f);
        return villains;
    }

    public static Camera BuildCamera(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.75f + CameraHeight, -CameraDistance);
        cameraObject.Transform.Rotation = MathUtil.Euler(CameraPitch, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.FarClip = 500f;
        // The run's start and a continue: the view opens wide and narrows back to the normal one.
        var fov = cameraObject.AddComponent<TweenFov>();
        fov.From = CameraFieldOfView + StartFovWidening;
        fov.To = CameraFieldOfView;
        fov.Duration = StartFovSeconds;
        fov.Ease = Ease.EaseOut;
        fov.Enabled = false;
        return camera;
    }

    /// <summary>Authored values of the runner and camera controllers on "GameCore".</summary>
    public static void Configure(GameObject core)
    {
        var controller = core.GetComponent<Controller>();
        if (controller != null)
        {
            controller.playerRuntimeAnimController = RunnerModel.Controller;
            controller.effetcs = EffectTemplates.BuildAll();
        }
        var camera = core.GetComponent<CameraController>();
        if (camera != null)
        {
            camera.distance = CameraDistance;
            camera.height = CameraHeight;
            camera.rotationX = CameraPitch;
            camera.duckHeight = CameraDuckHeight;
        }
    }
}
